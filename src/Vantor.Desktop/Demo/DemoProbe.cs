using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Desktop.Demo;

/// <summary>
/// The demo's device check: logs the keys that go down and quits on the back key,
/// so what the host feeds the engine can be seen (and tested) from outside.
/// </summary>
internal sealed class DemoProbe : Behaviour
{
    protected override void Update()
    {
        RawInput raw = Engine.RawInput;
        foreach (Key key in raw.KeysPressedThisFrame)
        {
            Log.Info($"DesktopDemo - key {key}");
        }
        if (raw.WasKeyPressed(Key.Back))
        {
            App.Quit();
        }
    }
}
