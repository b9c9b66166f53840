/*
 * Tests what a host receives for drawing: the list from Ui.DrawItems and the pixels held by
 * Texture. The UI tests build a canvas inside a scene, then read the items as resolved values,
 * with scale, group opacity and caret already applied. The texture tests need no engine and cover
 * decoding, lazy drawing and size checks. Png and Chunk build a valid image in memory, so the
 * decoder is tested without a picture file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

public class DrawItemTests
{
    [Fact]
    public void HostSeesVisibleElementsInDrawOrderWithResolvedRectanglesColoursAndText()
    {
        Text? title = null;
        Image? hidden = null, faded = null, own = null;
        Outline? outline = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            // The reference size of 800x600 against the 1600x1200 screen set below gives a scale
            // of 2 on both axes, from which the expected sizes follow.
            Canvas canvas = UiFactory.Canvas("Menu", new Vector2(800, 600), 0f);
            Image panel = UiFactory.Panel(canvas.Transform, "Panel", new Vector4(0, 0, 1, 1));
            CanvasGroup screen = panel.SceneObject.AddComponent<CanvasGroup>();
            screen.Alpha = 0.5f;
            title = UiFactory.Text(panel.Transform, "Title", "Room 4821\r\nLevel 2", 14);
            // Anchored at the parent's top-left corner with a size of 200x40 units, which becomes
            // 400x80 pixels at scale 2.
            title.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 40));
            outline = title.SceneObject.AddComponent<Outline>();
            faded = UiFactory.Image(panel.Transform, "Faded", Vector4.One);
            own = UiFactory.Image(panel.Transform, "OwnGroup", Vector4.One);
            CanvasGroup ignoring = own.SceneObject.AddComponent<CanvasGroup>();
            // Takes this image out of the panel's half opacity, so it is expected at 1 while its
            // sibling Faded gets 0.5.
            ignoring.IgnoreParentGroups = true;
            hidden = UiFactory.Image(panel.Transform, "Hidden", Vector4.One);
            hidden.SceneObject.SetActive(false);
            // Switches off the component, whereas Hidden has its whole object switched off. Both
            // must be missing from the list.
            UiFactory.Image(panel.Transform, "Disabled", Vector4.One).Enabled = false;
        });
        engine.Ui.SetScreenSize(1600, 1200);

        List<UiDrawItem> items = engine.Ui.DrawItems();
        Assert.Equal(new[] { "Panel", "Title", "Faded", "OwnGroup" }, items.Select(i => i.Graphic.Name));
        UiDrawItem text = items[1];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        Assert.Equal("Room 4821\r\nLevel 2", text.Text);
        Assert.Equal(28f, text.FontSize); // canvas scale 2
        // ScreenRect counts y from the bottom: the top edge is at 1200 and the height is 80, so y
        // is 1120. DrawRect counts from the top, giving 1200 - 1120 - 80 = 0.
        Assert.Equal(new Rect(0, 1120, 400, 80), text.ScreenRect);
        Assert.Equal(new Rect(0, 0, 400, 80), text.DrawRect); // top-left origin for the drawing library
        Assert.Equal(new Vector2(2, -2), text.OutlineDistance);
        Assert.Equal(0.5f, items[2].Opacity);
        // The group's opacity is already multiplied into the colour's alpha, so a host that also
        // applied Opacity would fade the element twice.
        Assert.Equal(0.5f, items[2].Color.W);
        Assert.Equal(1f, items[3].Opacity);
        Assert.Equal(new Vector4(0, 0, 1, 0.5f), items[0].Color);

        Component.Destroy(outline);
        // Runs a frame so the removal is complete, then a new list is requested, as the items hold
        // resolved values.
        engine.Step();
        Assert.Null(engine.Ui.DrawItems()[1].OutlineColor);
    }

    [Fact]
    public void FocusedFieldShowsItsCaretAndPicturesReachTheHost()
    {
        InputField? field = null;
        Texture picture = Texture.Solid(4, 2, 255, 0, 0);
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            Canvas canvas = UiKit.PlainCanvas();
            UiFactory.RawImage(canvas.Transform, "Offer", picture);
            field = UiFactory.InputField(canvas.Transform, "Name");
            field.RectTransform.AnchoredPosition = new Vector2(0, 200);
        });
        field!.Text = "Ann";
        // The click focuses the field, and only then does it report a caret.
        UiKit.Click(engine, field.SceneObject);
        List<UiDrawItem> items = engine.Ui.DrawItems();
        Assert.Same(picture, items.Single(i => i.Kind == UiDrawKind.RawImage).Texture);
        // The caret stands after the last character of Ann, at index 3. Items without a caret
        // report -1, because 0 is a valid position.
        Assert.Equal(3, items.Single(i => i.Graphic == field.TextComponent).Caret);
        Assert.DoesNotContain(items, i => i.Graphic == field.Placeholder); // hidden while there is text
        Assert.Equal(-1, items.Single(i => i.Kind == UiDrawKind.RawImage).Caret);
    }

    [Fact]
    public void PicturesDecodeFromPngAndBadBytesGiveAClearError()
    {
        // The second pixel has alpha 128 and must come back with its colour bytes unchanged, so
        // decoding may not premultiply them.
        Texture decoded = Texture.Decode(Png(2, 1, new byte[] { 10, 20, 30, 255, 40, 50, 60, 128 }), "icon");
        Assert.Equal((2, 1), (decoded.Width, decoded.Height));
        Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 128 }, decoded.Rgba);

        // Stands for a download that returned a web page instead of a picture. The name passed in
        // must appear in the message, so the bad source can be found.
        var error = Assert.Throws<InvalidDataException>(() => Texture.Decode(Encoding.UTF8.GetBytes("<html>404</html>"), "offer.png"));
        Assert.Contains("offer.png", error.Message);
        // A 2x2 RGBA picture needs 2 * 2 * 4 = 16 bytes, and ready-made bytes are checked in the
        // constructor.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15]));
    }

    [Fact]
    public void DrawnPicturesAreMadeOnTheirFirstReadOnceAndAWrongSizeIsNamed()
    {
        int draws = 0;
        var picture = new Texture(2, 1, () =>
        {
            // Interlocked, because a faulty picture could run this on several threads at once, and
            // a plain increment might lose a count and hide the second draw.
            Interlocked.Increment(ref draws);
            return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        }, "plate");
        // Reading the size or IsDrawn must not start the drawing, so the count is still 0 here.
        Assert.Equal((2, 1, false, 0), (picture.Width, picture.Height, picture.IsDrawn, draws));
        byte[][] reads = new byte[8][];
        // Eight concurrent first reads must share one draw and receive the same array instance,
        // not equal copies.
        Parallel.For(0, reads.Length, i => reads[i] = picture.Rgba);
        Assert.Equal(1, draws);
        Assert.True(picture.IsDrawn);
        Assert.All(reads, r => Assert.Same(reads[0], r));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, reads[0]);

        // The length of drawn bytes is unknown until the delegate runs, so the error comes on the
        // first read of Rgba and not from the constructor.
        var wrong = new Texture(2, 2, () => new byte[15], "short");
        Assert.Contains("'short' 2x2 needs 16", Assert.Throws<InvalidOperationException>(() => wrong.Rgba).Message);
    }

    /// <summary>A minimal RGBA PNG (one IDAT, no filtering).</summary>
    private static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter type byte, and 0 means unfiltered. A 2x1 picture
            // therefore packs 1 + 8 = 9 bytes.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, since disposal writes the last
        // compressed block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The header holds width and height as big-endian integers, then bit depth 8 and colour
        // type 6 for RGBA. The three bytes left at zero select the standard compression and filter
        // methods and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, checksum. The length counts the data alone while
    /// the checksum covers type and data, so IEND has length 0 but still a checksum over its four
    /// letters.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        byte[] typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        // Bitwise CRC-32 as PNG requires: it starts with all bits set, handles the lowest bit
        // first and is inverted when written.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in typed)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, ~crc);
        png.Write(tail);
    }
}
