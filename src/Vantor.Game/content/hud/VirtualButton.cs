using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>Holds a virtual button (such as "Fire1", which widens the camera) while its control is held.</summary>
public sealed class VirtualButton : Behaviour
{
    public string buttonName = DrivingAxes.Jets;

    public void Press(BaseEventData? data) => VirtualInput.SetButtonDown(buttonName);

    public void Release(BaseEventData? data) => VirtualInput.SetButtonUp(buttonName);
}
