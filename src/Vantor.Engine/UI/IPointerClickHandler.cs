namespace Vantor.Engine.UI;

/// <summary>A component that receives the PointerClick pointer event.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the press ends over the same object that received it.</summary>
    void OnPointerClick(PointerEventData eventData);
}
