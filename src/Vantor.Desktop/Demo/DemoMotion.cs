using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Demo;

/// <summary>Drives the demo's moving parts: a marker circling on the ground (leaving a trail) and a GUI-pass label.</summary>
internal sealed class DemoMotion : Behaviour
{
    public float radius = 2.5f;
    public Vector3 center = new(0f, 0.3f, 3f);

    protected override void Update()
    {
        float angle = Vantor.Engine.Timing.Time.CurrentTime * 2f;
        Transform.Position = center + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    protected override void OnGui()
    {
        Gui.Box(new Rect((Screen.Width * 0.5f) - 90f, 10f, 180f, 28f), "GUI pass");
    }
}
