using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Core;

/// <summary>Quits the application when Escape (the device's back key) goes down.</summary>
public sealed class QuitOnEscapeOrBack : Behaviour
{
    protected override void Update()
    {
        RawInput keys = GameEngine.Current.RawInput;
        if (keys.WasKeyPressed(Key.Escape) || keys.WasKeyPressed(Key.Back))
        {
            App.Quit();
        }
    }
}
