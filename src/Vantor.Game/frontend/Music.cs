using Vantor.Core;
using Vantor.Engine.Scenes;

namespace Vantor.Frontend;

/// <summary>
/// The background music object. Minimal for now: the singleton and pausing, which the game flow calls; clips,
/// fades and volume come with the front end.
/// </summary>
public sealed class Music : Behaviour
{
    private bool paused;

    /// <summary>The surviving music object, or null before the first one exists.</summary>
    public static Music? Instance => EngineSlot<Music>.Value;

    /// <summary>Whether the music is paused.</summary>
    public bool IsPaused => paused;

    public void Pause() => paused = true;

    public void UnPause() => paused = false;

    protected override void OnCreated()
    {
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        EngineSlot<Music>.Value = this;
        SceneObject.KeepAcrossLoads();
    }
}
