using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>A control that calls its click listeners when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly List<Delegate> clickMethods = new();
    private readonly List<object?> clickArguments = new();

    /// <summary>The click listeners (add, remove, remove all, invoke).</summary>
    public UiEvent OnClick => new(this, clickMethods, clickArguments, "click");

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks the button as a pointer would (only if it is interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
