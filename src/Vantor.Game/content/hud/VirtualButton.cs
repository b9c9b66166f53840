using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>Holds a virtual button (such as "Fire1", which widens the camera) while its control is held.</summary>
public sealed class VirtualButton : Behaviour
{
    public string buttonName = "Fire1";

    public void Press(BaseEventData? data) => VirtualInput.SetButtonDown(buttonName);

    public void Release(BaseEventData? data) => VirtualInput.SetButtonUp(buttonName);
}
