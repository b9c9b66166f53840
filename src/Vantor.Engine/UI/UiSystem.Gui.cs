namespace Vantor.Engine.UI;

public sealed partial class UiSystem
{
    private readonly GuiEvent repaint = new(GuiEventType.Repaint);

    internal GuiState GuiState { get; } = new();

    /// <summary>Receives the GUI pass' drawing; the host sets a <see cref="GuiCommandRecorder"/> (headless: nothing is recorded).</summary>
    public IGuiDrawer GuiDrawer
    {
        get => GuiState.Drawer;
        set => GuiState.Drawer = value ?? NullGuiDrawer.Instance;
    }

    /// <summary>The GUI event being handled, or null outside the GUI pass.</summary>
    public GuiEvent? CurrentGuiEvent { get; private set; }

    internal void ReplaceGuiEvent(GuiEvent? replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        if (CurrentGuiEvent is null)
        {
            throw new InvalidOperationException("The GUI event can only be replaced inside the GUI pass.");
        }
        CurrentGuiEvent = replacement;
    }

    /// <summary>GUI events waiting for the next frame (injected since the last frame started).</summary>
    public int PendingGuiEventCount => pendingGuiEvents.Count;

    /// <summary>
    /// Frame step 7: for each queued GUI event, every behaviour's GUI callback and then the focused input field;
    /// then one drawing pass. Layout is applied afterwards so the host draws this frame's arrangement.
    /// </summary>
    internal void RunGuiPass()
    {
        try
        {
            foreach (GuiEvent e in frameGuiEvents)
            {
                GuiState.ResetForPass();
                CurrentGuiEvent = e;
                engine.Objects.RunGuiCallbacks();
                GuiEvent seen = CurrentGuiEvent ?? e;
                if (seen.Type != GuiEventType.Used && FocusedField is { IsLive: true } field)
                {
                    try
                    {
                        field.ProcessEvent(seen);
                    }
                    catch (Exception ex) when (!Rethrow)
                    {
                        Log(ex, $"Input field '{field.SceneObject.Name}' handling {seen}");
                    }
                }
            }
            frameGuiEvents.Clear();
            GuiState.ResetForPass();
            GuiState.Drawer.BeginFrame();
            repaint.Reset(GuiEventType.Repaint);
            CurrentGuiEvent = repaint;
            GuiState.Drawing = true;
            engine.Objects.RunGuiCallbacks();
        }
        finally
        {
            GuiState.Drawing = false;
            CurrentGuiEvent = null;
        }
        UpdateLayout();
    }
}
