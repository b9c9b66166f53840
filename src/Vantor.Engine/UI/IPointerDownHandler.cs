namespace Vantor.Engine.UI;

/// <summary>A component that receives the PointerDown pointer event.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when a press begins over the object (the topmost handler under the pointer).</summary>
    void OnPointerDown(PointerEventData eventData);
}
