using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>The loading screen's turning wheel: a ring of spokes whose bright one goes round, the others fading behind it.</summary>
public sealed class LoadingWheel : Behaviour
{
    public List<Image> spokes = new();
    public float turnsPerSecond = 0.8f;
    private float phase;

    protected override void Update()
    {
        int count = spokes.Count;
        if (count == 0)
        {
            return;
        }
        // Real time: the wheel keeps turning while the game is paused.
        phase = (phase + (Time.UnscaledDeltaTime * turnsPerSecond * count)) % count;
        for (int i = 0; i < count; i++)
        {
            float behind = ((phase - i) % count + count) % count;
            Image spoke = spokes[i];
            spoke.Color = spoke.Color with { W = 1f - (0.85f * behind / count) };
        }
    }
}
