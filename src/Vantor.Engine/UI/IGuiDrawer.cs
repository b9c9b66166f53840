namespace Vantor.Engine.UI;

/// <summary>Receives what the GUI pass draws. The host records the commands and draws them after the canvases.</summary>
public interface IGuiDrawer
{
    /// <summary>Called once per frame before the drawing pass; the previous frame's commands are stale.</summary>
    void BeginFrame();

    void Draw(in GuiDrawCommand command);
}
