namespace Vantor.Engine.UI;

/// <summary>A component that receives the BeginDrag pointer event.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called once when a press that began on this object has moved beyond the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
