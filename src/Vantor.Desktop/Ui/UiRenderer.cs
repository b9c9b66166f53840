using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Fonts;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Ui;

/// <summary>Draws screen-space canvases and then what the GUI pass drew, over the 3D view.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet font;
    private readonly TextureCache textures = new();
    private readonly List<UiDrawItem> items = new();

    public UiRenderer(FontSet font)
    {
        this.font = font;
    }

    /// <summary>Items drawn in the last frame (canvas graphics plus GUI commands).</summary>
    public int ItemsDrawn { get; private set; }

    public void Draw(UiSystem ui, GuiCommandRecorder gui)
    {
        ItemsDrawn = 0;
        items.Clear();
        ui.CollectDrawItems(items);
        foreach (UiDrawItem item in items)
        {
            // World-space canvases report rectangles in their own units; the screen pass skips them.
            if (item.Canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
            {
                continue;
            }
            DrawItem(item);
            ItemsDrawn++;
        }
        foreach (GuiDrawCommand command in gui.Commands)
        {
            DrawGui(command);
            ItemsDrawn++;
        }
        textures.EndFrame();
    }

    private void DrawItem(in UiDrawItem item)
    {
        Rect r = item.DrawRect;
        Color color = LitShader.ToColor(item.Color);
        switch (item.Kind)
        {
            case UiDrawKind.Text:
                if (item.OutlineColor is Vector4 outline)
                {
                    Color oc = LitShader.ToColor(outline with { W = outline.W * item.Opacity });
                    // Screen y grows downwards here; the outline distance is given y up.
                    var d = new Vector2(item.OutlineDistance.X, -item.OutlineDistance.Y);
                    foreach (Vector2 o in Corners(d))
                    {
                        TextBlock.Draw(font, item.Text ?? string.Empty, item.FontSize, r, item.Alignment, oc, o);
                    }
                }
                TextBlock.Draw(font, item.Text ?? string.Empty, item.FontSize, r, item.Alignment, color);
                if (item.Caret >= 0)
                {
                    Vector2 at = TextBlock.CaretPosition(font, item.Text ?? string.Empty, item.FontSize, r, item.Alignment, item.Caret);
                    Raylib.DrawRectangleV(at, new Vector2(MathF.Max(1f, item.FontSize / 12f), item.FontSize * FontSet.LineHeight), color);
                }
                break;
            case UiDrawKind.Image:
            case UiDrawKind.RawImage:
                if (item.OutlineColor is Vector4 edge)
                {
                    Color ec = LitShader.ToColor(edge with { W = edge.W * item.Opacity });
                    var d = new Vector2(MathF.Abs(item.OutlineDistance.X), MathF.Abs(item.OutlineDistance.Y));
                    Raylib.DrawRectangleRec(new Rectangle(r.X - d.X, r.Y - d.Y, r.Width + (2 * d.X), r.Height + (2 * d.Y)), ec);
                }
                if (item.Texture is Engine.UI.Texture picture)
                {
                    DrawPicture(picture, r, item.UvRect, item.Kind == UiDrawKind.Image && item.PreserveAspect, color);
                }
                else
                {
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                }
                break;
        }
    }

    private void DrawPicture(Engine.UI.Texture picture, Rect r, Rect uv, bool preserveAspect, Color tint)
    {
        Texture2D gpu = textures.Get(picture);
        var source = new Rectangle(uv.X * picture.Width, uv.Y * picture.Height, uv.Width * picture.Width, uv.Height * picture.Height);
        Rect target = r;
        if (preserveAspect && source.Height != 0 && r.Height > 0)
        {
            float aspect = MathF.Abs(source.Width / source.Height);
            float width = MathF.Min(r.Width, r.Height * aspect);
            float height = width / aspect;
            target = new Rect(r.X + ((r.Width - width) * 0.5f), r.Y + ((r.Height - height) * 0.5f), width, height);
        }
        Raylib.DrawTexturePro(gpu, source, new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0f, tint);
    }

    private void DrawGui(in GuiDrawCommand c)
    {
        Rect r = c.Rect;
        if (c.Kind == GuiDrawKind.Box)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), LitShader.ToColor(c.BackgroundColor));
        }
        var inner = new Rect(r.X + c.Padding.Left, r.Y + c.Padding.Top, r.Width - c.Padding.Horizontal, r.Height - c.Padding.Vertical);
        TextBlock.Draw(font, c.Text, c.FontSize, inner, c.Alignment, LitShader.ToColor(c.TextColor));
    }

    private static Vector2[] Corners(Vector2 d) => new[] { d, new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), -d };

    public void Dispose() => textures.Dispose();
}
