using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Desktop.Demo;

/// <summary>
/// The demo's device check: logs the keys that go down and the tilt as it changes, and quits on the back key,
/// so what the host feeds the engine can be seen (and tested) from outside.
/// </summary>
internal sealed class DemoProbe : Behaviour
{
    private float lastTilt;

    protected override void Update()
    {
        RawInput raw = Engine.RawInput;
        foreach (Key key in raw.KeysPressedThisFrame)
        {
            Log.Info($"DesktopDemo - key {key}");
        }
        float tilt = raw.Acceleration.X;
        if (MathF.Abs(tilt - lastTilt) > 0.01f)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DesktopDemo - tilt {tilt:0.00}"));
            lastTilt = tilt;
        }
        if (raw.WasKeyPressed(Key.Back))
        {
            App.Quit();
        }
    }
}
