using Vantor.Engine.Input;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it starts editing; characters then come from the GUI event stream, after
/// every GUI handler has seen (and possibly replaced) them. Enter, or a press anywhere else, ends the edit and
/// notifies the end-of-edit listeners with the text; Escape restores the text from before the edit and ends it.
/// Disabling the field drops the edit silently.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal string textBeforeEdit = string.Empty;
    }

    internal readonly State state = new();

    private readonly List<Delegate> changed = new();
    private readonly List<Delegate> endEdit = new();
    private string text = string.Empty;
    private int characterLimit;
    private int caretPosition;
    private Text? textComponent;
    private Graphic? placeholder;
    public UiEvent<string> OnValueChanged => new(this, changed, "value changed");

    /// <summary>Called with the text when an edit ends.</summary>
    public UiEvent<string> OnEndEdit => new(this, endEdit, "end edit");

    /// <summary>The text element that shows the content.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            UpdateShown();
        }
    }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateShown();
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, true);
        }
    }

    public bool ReadOnly { get; set; }

    /// <summary>The content; setting it notifies the value listeners when it changes (not the end-of-edit ones).</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>Index of the caret in the text, 0..length.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set => caretPosition = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused => SceneObject?.Engine?.Ui.FocusedField == this;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts editing (caret at the end), ending the edit of any other field.</summary>
    public void ActivateInputField()
    {
        UiSystem? ui = SceneObject.Engine?.Ui;
        if (ui is null || !IsInteractable() || ui.FocusedField == this)
        {
            return;
        }
        ui.FocusedField?.DeactivateInputField();
        ui.FocusedField = this;
        state.textBeforeEdit = text;
        caretPosition = text.Length;
    }

    /// <summary>Ends editing and notifies the end-of-edit listeners.</summary>
    public void DeactivateInputField()
    {
        UiSystem? ui = SceneObject.Engine?.Ui;
        if (ui is null || ui.FocusedField != this)
        {
            return;
        }
        ui.FocusedField = null;
        OnEndEdit.Invoke(text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        UiSystem? ui = SceneObject.Engine?.Ui;
        if (ui is not null && ui.FocusedField == this)
        {
            ui.FocusedField = null;
        }
    }

    /// <summary>Applies one GUI event to the text (the GUI pass calls this for the focused field).</summary>
    internal void ProcessEvent(GuiEvent e)
    {
        if (e.Type != GuiEventType.KeyDown || !IsInteractable())
        {
            return;
        }
        switch (e.Key)
        {
            case Key.Enter:
                DeactivateInputField();
                return;
            case Key.Escape:
                SetText(state.textBeforeEdit, true);
                DeactivateInputField();
                return;
            case Key.Backspace:
                if (!ReadOnly && caretPosition > 0)
                {
                    caretPosition--;
                    SetText(text.Remove(caretPosition, 1), true);
                }
                return;
            case Key.Delete:
                if (!ReadOnly && caretPosition < text.Length)
                {
                    SetText(text.Remove(caretPosition, 1), true);
                }
                return;
            case Key.Left:
                CaretPosition = caretPosition - 1;
                return;
            case Key.Right:
                CaretPosition = caretPosition + 1;
                return;
            case Key.Home:
                caretPosition = 0;
                return;
            case Key.End:
                caretPosition = text.Length;
                return;
        }
        char c = e.Character;
        if (c == '\n' || c == '\r')
        {
            DeactivateInputField();
            return;
        }
        if (c == '\0' || char.IsControl(c) || ReadOnly)
        {
            return;
        }
        if (characterLimit > 0 && text.Length >= characterLimit)
        {
            return;
        }
        int at = caretPosition;
        SetText(text.Insert(at, c.ToString()), true);
        caretPosition = Math.Min(at + 1, text.Length);
    }

    private void SetText(string? value, bool notify)
    {
        string v = value ?? string.Empty;
        if (characterLimit > 0 && v.Length > characterLimit)
        {
            v = v[..characterLimit];
        }
        bool differs = v != text;
        text = v;
        caretPosition = Math.Clamp(caretPosition, 0, text.Length);
        UpdateShown();
        if (differs && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateShown()
    {
        if (textComponent is not null)
        {
            textComponent.Content = text;
        }
        if (placeholder is not null)
        {
            placeholder.Enabled = text.Length == 0;
        }
    }
}
