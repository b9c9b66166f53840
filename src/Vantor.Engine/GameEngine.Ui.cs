using Vantor.Engine.UI;
using Vantor.Engine.Timing;

namespace Vantor.Engine;

public sealed partial class GameEngine
{
    /// <summary>The UI toolkit: screen size, canvases, pointer and GUI event queues, event system, immediate-mode GUI.</summary>
    public UiSystem Ui { get; private set; } = null!;

    partial void InitialiseUi() => Ui = new UiSystem(this);

    partial void PrepareInputFrame() => Ui.BeginFrame();

    partial void ProcessUiEvents() => Ui.ProcessPointerEvents();

    partial void RunGuiPass() => Ui.RunGuiPass();
}
