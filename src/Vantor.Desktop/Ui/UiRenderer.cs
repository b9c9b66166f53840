/*
 * Draws one frame of UI in three steps that must run in order: Collect fills the item list,
 * DrawWorld draws its world-space part inside the 3D view, and DrawScreen draws the overlay part
 * and then the recorded GUI commands. Both passes read the same list and share DrawItem, which
 * works in a space with y down. DrawScreen also ends the texture cache's frame, so it should run
 * once per frame even when there is nothing to show.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Fonts;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Ui;

/// <summary>Draws world-space canvases in the 3D view, then screen-space canvases and what the GUI pass drew over it.</summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Borrowed from the caller: Dispose frees the cached textures but leaves the font alone.
    /// </summary>
    private readonly FontSet font;
    private readonly TextureCache textures = new();
    private readonly List<UiDrawItem> items = new();

    public UiRenderer(FontSet font)
    {
        this.font = font;
    }

    /// <summary>Items drawn in the last frame (canvas graphics plus GUI commands).</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Takes this frame's canvas items; call before the 3D pass, which draws the world-space ones.</summary>
    public void Collect(UiSystem ui)
    {
        // Reset here only; DrawWorld and DrawScreen both add to it, so the total is complete after
        // DrawScreen.
        ItemsDrawn = 0;
        items.Clear();
        ui.CollectDrawItems(items);
    }

    /// <summary>
    /// Inside the 3D view: world-space canvases as flat panels placed by their canvas' transform. Their rectangles
    /// are in canvas units, y up, around the canvas' pivot; the drawing space flips y so text reads upright.
    /// </summary>
    public void DrawWorld()
    {
        Canvas? current = null;
        bool any = false;
        foreach (UiDrawItem item in items)
        {
            if (item.Canvas.RenderMode != RenderMode.WorldSpace)
            {
                continue;
            }
            // Render state is touched only once a world-space item turns up. raylib batches its
            // draws, so what is pending must be flushed first or it would be drawn with the new
            // state.
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                // Panels are still tested against the scene's depth but do not write their own, so
                // coplanar items of one canvas layer in list order.
                Rlgl.DisableDepthMask();
                any = true;
            }
            // The matrix is swapped only when the canvas differs from the previous item's, so a
            // run of items from one canvas shares a single push. Each push is popped before the
            // next one, and the last after the loop.
            if (!ReferenceEquals(current, item.Canvas))
            {
                if (current is not null)
                {
                    Rlgl.PopMatrix();
                }
                current = item.Canvas;
                Rlgl.PushMatrix();
                // System.Numerics applies the left factor first, so y is flipped in canvas space
                // before the canvas is placed in the world. The transpose turns the row-vector
                // matrix into the column-vector form raylib expects.
                Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, -1f, 1f) * current.Transform.LocalToWorld));
            }
            Rect r = item.ScreenRect;
            // The top edge becomes the smallest y: a rectangle from y 10 to 30 is drawn from -30
            // to -10, and the matrix flips it back into place. The copy leaves the stored item
            // unchanged.
            DrawItem(item with { DrawRect = new Rect(r.X, -r.YMax, r.Width, r.Height) });
            ItemsDrawn++;
        }
        if (current is not null)
        {
            Rlgl.PopMatrix();
        }
        if (any)
        {
            // The panels must be flushed before the state is restored, or they would be drawn with
            // culling and depth writes back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>After the 3D view: screen canvases, then what the GUI pass drew.</summary>
    public void DrawScreen(GuiCommandRecorder gui)
    {
        foreach (UiDrawItem item in items)
        {
            if (item.Canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
            {
                continue;
            }
            DrawItem(item);
            ItemsDrawn++;
        }
        // GUI commands come after the canvases, so they cover them where they overlap.
        foreach (GuiDrawCommand command in gui.Commands)
        {
            DrawGui(command);
            ItemsDrawn++;
        }
        // Comes after the draws, so textures used in this frame already carry its stamp when stale
        // ones are freed.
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
                    // The outline fades with the item: alpha 0.5 at opacity 0.5 gives 0.25. The
                    // item's own colour is used as it stands.
                    Color oc = LitShader.ToColor(outline with { W = outline.W * item.Opacity });
                    // Screen y grows downwards here; the outline distance is given y up.
                    var d = new Vector2(item.OutlineDistance.X, -item.OutlineDistance.Y);
                    // The outline is four shifted copies of the text, drawn first so that the real
                    // text covers their middle.
                    foreach (Vector2 o in Corners(d))
                    {
                        TextBlock.Draw(font, item.Text ?? string.Empty, item.FontSize, r, item.Alignment, oc, o);
                    }
                }
                TextBlock.Draw(font, item.Text ?? string.Empty, item.FontSize, r, item.Alignment, color);
                // A negative caret means none is shown.
                if (item.Caret >= 0)
                {
                    Vector2 at = TextBlock.CaretPosition(font, item.Text ?? string.Empty, item.FontSize, r, item.Alignment, item.Caret);
                    // The width is a twelfth of the font size but at least one unit: 2 at size 24,
                    // and 1 at size 8.
                    Raylib.DrawRectangleV(at, new Vector2(MathF.Max(1f, item.FontSize / 12f), item.FontSize * FontSet.LineHeight), color);
                }
                break;
            case UiDrawKind.Image:
            case UiDrawKind.RawImage:
                if (item.OutlineColor is Vector4 edge)
                {
                    Color ec = LitShader.ToColor(edge with { W = edge.W * item.Opacity });
                    var d = new Vector2(MathF.Abs(item.OutlineDistance.X), MathF.Abs(item.OutlineDistance.Y));
                    // A filled rectangle behind the picture, grown on both sides: width 100 with
                    // distance 2 becomes 104, starting 2 further left. It shows through where the
                    // picture is transparent.
                    Raylib.DrawRectangleRec(new Rectangle(r.X - d.X, r.Y - d.Y, r.Width + (2 * d.X), r.Height + (2 * d.Y)), ec);
                }
                if (item.Texture is Engine.UI.Texture picture)
                {
                    // Only the Image kind can keep its proportions; a RawImage is stretched to its
                    // rectangle.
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
        // UV fractions become texture pixels, the unit raylib takes for the source rectangle.
        var source = new Rectangle(uv.X * picture.Width, uv.Y * picture.Height, uv.Width * picture.Width, uv.Height * picture.Height);
        Rect target = r;
        if (preserveAspect && source.Height != 0 && r.Height > 0)
        {
            // The largest size with the source's proportions that fits, centred: a 200x100 source
            // in a 100x100 box has aspect 2 and becomes 100x50, moved down by 25. The absolute
            // value keeps the size positive when a UV extent is negative.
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
        // Padding insets only the text; a box's background fills the whole rectangle.
        var inner = new Rect(r.X + c.Padding.Left, r.Y + c.Padding.Top, r.Width - c.Padding.Horizontal, r.Height - c.Padding.Vertical);
        TextBlock.Draw(font, c.Text, c.FontSize, inner, c.Alignment, LitShader.ToColor(c.TextColor));
    }

    /// <summary>
    /// Both signs on both axes, so the sign of the given distance does not change the outline's
    /// shape.
    /// </summary>
    private static Vector2[] Corners(Vector2 d) => new[] { d, new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), -d };

    public void Dispose() => textures.Dispose();
}
