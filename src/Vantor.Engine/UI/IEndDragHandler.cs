namespace Vantor.Engine.UI;

/// <summary>A component that receives the EndDrag pointer event.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when a drag of this object ends.</summary>
    void OnEndDrag(PointerEventData eventData);
}
