namespace Vantor.Engine.UI;

/// <summary>A component that receives the PointerUp pointer event.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the press that went down on this object ends, wherever the pointer is.</summary>
    void OnPointerUp(PointerEventData eventData);
}
