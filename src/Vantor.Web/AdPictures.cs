/*
 * Paints promotional pictures in memory and returns them as encoded PNG bytes. Offer and House
 * choose only the size, the default tagline and the badge text; Paint does the rest on a fresh
 * canvas. It picks a palette from the title's hash, then draws from back to front, so the order of
 * the calls decides what covers what. Shapes are placed by fractions of width and height, which
 * lets one layout serve both sizes.
 */
namespace Vantor.Web;

/// <summary>
/// The pictures the local server hands out, painted on demand: offer banners (1000x400) and full-screen house
/// interstitials (1280x720), each a sunset sky over a stunt ramp and a loop, with the edition's name lettered in.
/// </summary>
public static class AdPictures
{
    /// <summary>
    /// The title's hash modulo the length picks the entry, so adding, removing or reordering
    /// entries recolours existing titles.
    /// </summary>
    private static readonly ((byte, byte, byte) Top, (byte, byte, byte) Bottom, (byte, byte, byte) Accent)[] Palettes =
    [
        ((24, 38, 92), (242, 128, 64), (255, 196, 40)),
        ((10, 70, 110), (90, 200, 220), (255, 90, 70)),
        ((60, 20, 80), (230, 80, 120), (120, 240, 200)),
        ((20, 60, 40), (170, 220, 120), (255, 150, 30)),
        ((40, 40, 50), (150, 160, 190), (250, 220, 60)),
    ];

    /// <summary>An offer banner for a title (the edition's name).</summary>
    public static byte[] Offer(string title, string tagline = "STUNT DRIVING") => Paint(1000, 400, title, tagline, "PLAY FREE");

    /// <summary>A full-screen house interstitial.</summary>
    public static byte[] House(string title, string tagline = "JETS. LOOPS. JUMPS.") => Paint(1280, 720, title, tagline, "DOWNLOAD NOW");

    private static byte[] Paint(int width, int height, string title, string tagline, string badge)
    {
        // The hash may be negative after overflow; as uint it still gives a valid index, e.g. -1
        // becomes 4294967295, and modulo 5 that is 0.
        var palette = Palettes[(int)((uint)StableHash(title) % (uint)Palettes.Length)];
        var canvas = new Canvas2D(width, height);
        canvas.VerticalGradient(palette.Top, palette.Bottom);
        int horizon = (int)(height * 0.72f);
        canvas.Disc(width * 0.78f, horizon - height * 0.18f, height * 0.16f, (255, 236, 170), alpha: 0.9f);
        canvas.Rect(0, horizon, width, height - horizon, (30, 32, 40));
        canvas.Rect(0, horizon, width, Math.Max(2, height / 90), palette.Accent);
        // A ramp rising to the right, a loop behind it, and a car leaving the ramp.
        float rampStart = width * 0.30f, rampEnd = width * 0.58f, rampTop = horizon - height * 0.20f;
        canvas.Triangle((rampStart, horizon), (rampEnd, horizon), (rampEnd, rampTop), (70, 74, 88));
        // Centre height equals the outer radius, so the ring just touches the horizon.
        canvas.Disc(width * 0.86f, horizon - height * 0.15f, height * 0.15f, (200, 205, 215), inner: height * 0.12f);
        float carX = rampEnd + width * 0.04f, carY = rampTop - height * 0.10f, carW = width * 0.12f, carH = height * 0.06f;
        canvas.Rect((int)carX, (int)carY, (int)carW, (int)carH, palette.Accent);
        // The cabin starts 0.7 of the body's height above it but is 0.75 tall, and the small
        // overlap avoids a gap.
        canvas.Rect((int)(carX + carW * 0.2f), (int)(carY - carH * 0.7f), (int)(carW * 0.5f), (int)(carH * 0.75f), palette.Accent);
        canvas.Disc(carX + carW * 0.22f, carY + carH, carH * 0.45f, (20, 20, 24));
        canvas.Disc(carX + carW * 0.80f, carY + carH, carH * 0.45f, (20, 20, 24));
        // Jet flame behind the car.
        canvas.Triangle((carX, carY + carH * 0.2f), (carX, carY + carH * 0.8f), (carX - carW * 0.5f, carY + carH * 0.5f), (255, 150, 40));

        // Takes the smaller of a height cap and what fits 90% of the width: on a 1000x400 banner a
        // title 120 wide at scale 1 gets min(10, 7) = 7. The inner Max avoids dividing by zero
        // when the title measures nothing.
        int titleScale = Math.Max(2, Math.Min(height / 40, (int)(width * 0.9f / Math.Max(1, BlockFont.Measure(title, 1)))));
        int margin = height / 14;
        canvas.Text(title, margin, margin, titleScale, (255, 255, 255), (0, 0, 0));
        int taglineScale = Math.Max(2, titleScale / 2);
        canvas.Text(tagline, margin, margin + (BlockFont.GlyphHeight + 3) * titleScale, taglineScale, palette.Accent, (0, 0, 0));

        int badgeScale = Math.Max(2, height / 110);
        // The 8 and 6 extra units are twice the text's offsets of 4 and 3 below, which centres the
        // label; change them together.
        int badgeW = BlockFont.Measure(badge, badgeScale) + badgeScale * 8, badgeH = (BlockFont.GlyphHeight + 6) * badgeScale;
        int badgeX = margin, badgeY = height - margin - badgeH;
        canvas.Rect(badgeX, badgeY, badgeW, badgeH, palette.Accent);
        canvas.Text(badge, badgeX + badgeScale * 4, badgeY + badgeScale * 3, badgeScale, (20, 20, 24));
        return PngWriter.Encode(width, height, canvas.Pixels);
    }

    /// <summary>
    /// Unlike string.GetHashCode, which .NET randomises per process, this gives a title the same
    /// palette on every run: "A" gives 23 * 31 + 65 = 778, so index 3.
    /// </summary>
    private static int StableHash(string text)
    {
        unchecked
        {
            int h = 23;
            foreach (char c in text)
            {
                h = h * 31 + c;
            }
            return h;
        }
    }
}
