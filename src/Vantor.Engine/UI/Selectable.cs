using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// Base of the controls (button, slider, toggle, drop-down, input field): an interactable flag, honoured
/// together with the canvas groups above, and a tint of its target graphic by state. A control catches the
/// pointer events over it even when it is not interactable; it just does not react.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class SelectableState : RuntimeState
    {
        internal int pointersInside;
        internal int pointersDown;
    }

    internal readonly SelectableState selectableState = new();

    /// <summary>The control's own flag; see <see cref="IsInteractable"/> for the effective one.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state (usually the image on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Own flag, enabled and active, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentState => StateWithin(CanvasGroup.AllowsInteraction(SceneObject));

    /// <summary>The state when the canvas groups above do (or do not) allow interaction.</summary>
    internal SelectionState StateWithin(bool groupsAllow)
    {
        if (!Interactable || !IsActiveAndEnabled || !groupsAllow)
        {
            return SelectionState.Disabled;
        }
        if (selectableState.pointersDown > 0)
        {
            return SelectionState.Pressed;
        }
        return selectableState.pointersInside > 0 ? SelectionState.Highlighted : SelectionState.Normal;
    }

    /// <summary>The tint for the current state.</summary>
    public Vector4 CurrentTint => Colors.For(CurrentState);

    /// <summary>The element's rectangle, added to the object if it has none.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => selectableState.pointersInside++;

    public virtual void OnPointerExit(PointerEventData eventData) => selectableState.pointersInside = Math.Max(0, selectableState.pointersInside - 1);

    public virtual void OnPointerDown(PointerEventData eventData) => selectableState.pointersDown++;

    public virtual void OnPointerUp(PointerEventData eventData) => selectableState.pointersDown = Math.Max(0, selectableState.pointersDown - 1);

    protected override void OnDisabled()
    {
        selectableState.pointersInside = 0;
        selectableState.pointersDown = 0;
    }
}
