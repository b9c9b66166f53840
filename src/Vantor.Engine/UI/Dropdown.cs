using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// A choice among option texts. A click opens the list over everything else on its canvas (with a blocker
/// behind it that closes the list when pressed); a click on an entry selects it and closes the list. The value
/// is the selected index, or -1 for none; a change notifies the listeners with the new index.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal SceneObject? list;
        internal SceneObject? blocker;
    }

    internal readonly State state = new();

    private readonly List<Delegate> changed = new();
    private int value;
    public UiEvent<int> OnValueChanged => new(this, changed, "value changed");

    /// <summary>The entries in order. After changing the list directly, call <see cref="RefreshShownValue"/>.</summary>
    public List<DropdownOption> Options { get; set; } = new();

    /// <summary>The text that shows the selected entry.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one entry of the open list in canvas units; 0 uses the drop-down's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Font size of the open list's entries; 0 uses the caption's.</summary>
    public int ItemFontSize { get; set; }

    /// <summary>The selected index, clamped to -1 (none) .. last entry.</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => state.list is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The open list's object (entries are its children named "Item i: text"), or null.</summary>
    public SceneObject? ListObject => IsExpanded ? state.list : null;

    public void SetValueWithoutNotify(int index) => Set(index, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string text in texts)
        {
            Options.Add(new DropdownOption(text));
        }
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        RefreshShownValue();
    }

    /// <summary>Writes the selected entry's text into the caption (empty for none).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Content = value >= 0 && value < Options.Count ? Options[value].Text : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <summary>Opens the list under the root canvas, below the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable())
        {
            return;
        }
        Canvas? canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null)
        {
            return;
        }
        Transform root = canvas.Transform;
        Rect own = RectTransform.CanvasRect;
        Rect space = UiLayoutMath.Resolve(canvas.SceneObject).LocalRect;
        float itemHeight = ItemHeight > 0f ? ItemHeight : MathF.Max(own.Height, 1f);
        int fontSize = ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? 14;

        state.blocker = new SceneObject("Blocker", root);
        RectTransform.Of(state.blocker).Stretch();
        state.blocker.AddComponent<Image>().Color = Vector4.Zero;
        state.blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        state.list = new SceneObject("Dropdown List", root);
        float height = itemHeight * Options.Count;
        bool below = own.Y - height >= space.Y || own.YMax + height > space.YMax;
        RectTransform.Of(state.list).Place(Vector2.Zero, below ? new Vector2(0f, 1f) : Vector2.Zero,
            below ? new Vector2(own.X, own.Y) : new Vector2(own.X, own.YMax), new Vector2(own.Width, height));
        state.list.AddComponent<Image>().Color = new Vector4(1f, 1f, 1f, 1f);
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject($"Item {i}: {Options[i].Text}", state.list.Transform);
            RectTransform.Of(item).SetAnchors(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -(i + 1) * itemHeight), new Vector2(0f, -i * itemHeight));
            Image background = item.AddComponent<Image>();
            background.Color = i == value ? new Vector4(0.8f, 0.85f, 1f, 1f) : Vector4.One;
            Button button = item.AddComponent<Button>();
            button.TargetGraphic = background;
            button.OnClick.AddListener<int>(SelectItem, i);
            Text label = UiFactory.Text(item.Transform, "Item Label", Options[i].Text, fontSize, TextAnchor.MiddleLeft);
            label.Color = CaptionText?.Color ?? new Vector4(0.2f, 0.2f, 0.2f, 1f);
            label.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, 0f));
        }
    }

    /// <summary>Closes the list if it is open.</summary>
    public void Hide()
    {
        Close(ref state.list);
        Close(ref state.blocker);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    private void SelectItem(int index)
    {
        Value = index;
        Hide();
    }

    private void Set(int index, bool notify)
    {
        int v = Math.Clamp(index, -1, Options.Count - 1);
        if (v == value)
        {
            RefreshShownValue();
            return;
        }
        value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private static void Close(ref SceneObject? obj)
    {
        if (obj is { IsDestroyed: false })
        {
            obj.SetActive(false);
            Destroy(obj);
        }
        obj = null;
    }
}
