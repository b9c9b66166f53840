namespace Vantor.Engine.UI;

/// <summary>A component that receives the PointerEnter pointer event.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer comes over the object or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
