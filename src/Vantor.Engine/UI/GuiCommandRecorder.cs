namespace Vantor.Engine.UI;

/// <summary>A drawer that keeps the last frame's commands in order, for the host to draw and for tests to read.</summary>
public sealed class GuiCommandRecorder : IGuiDrawer
{
    private readonly List<GuiDrawCommand> commands = new();

    /// <summary>The commands of the latest GUI drawing pass, in drawing order.</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => commands;

    public void BeginFrame() => commands.Clear();

    public void Draw(in GuiDrawCommand command) => commands.Add(command);
}
