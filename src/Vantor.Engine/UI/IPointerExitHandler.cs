namespace Vantor.Engine.UI;

/// <summary>A component that receives the PointerExit pointer event.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves the object and its children (or a touch ends).</summary>
    void OnPointerExit(PointerEventData eventData);
}
