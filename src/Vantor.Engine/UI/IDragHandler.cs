namespace Vantor.Engine.UI;

/// <summary>A component that receives the Drag pointer event.</summary>
public interface IDragHandler
{
    /// <summary>Called for each movement while dragging, wherever the pointer is.</summary>
    void OnDrag(PointerEventData eventData);
}
