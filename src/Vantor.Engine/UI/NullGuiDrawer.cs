namespace Vantor.Engine.UI;

/// <summary>The headless drawer: it records nothing.</summary>
public sealed class NullGuiDrawer : IGuiDrawer
{
    public static NullGuiDrawer Instance { get; } = new();

    public void BeginFrame()
    {
    }

    public void Draw(in GuiDrawCommand command)
    {
    }
}
