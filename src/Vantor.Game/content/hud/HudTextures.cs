using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>
/// The pictures of the on-screen controls, drawn once per run (when first shown) with soft edges: rounded plates (a lighter rim and a
/// gentle top-to-bottom shade, tinted by each control's colour), round plates and white pictograms.
/// </summary>
public sealed class HudTextures
{
    private const int IconSize = 96;
    // Its own comparer: the default one for this tuple is made by reflection and compiled at start.
    private readonly Dictionary<(string Kind, int A, int B), Texture> cache = new(KeyComparer.Instance);

    /// <summary>The pictures of the running engine.</summary>
    public static HudTextures Shared => GameEngine.Current.Singleton(() => new HudTextures());

    /// <summary>A plate of the given size (canvas units map to texels at the reference resolution).</summary>
    public Texture Plate(int width, int height, int radius) =>
        Get(("plate" + radius, width, height), () => Draw(width, height, (x, y) =>
        {
            // The distance is 0 one texel inside the texture's border, so the soft edge is not cut
            // off. Brightness is 1 down to 3 texels deep, then falls from 0.92 at the top to 0.76
            // at the bottom.
            float d = RoundedBoxDistance(new Vector2(x, y), new Vector2(width, height), radius);
            float shade = 0.92f - (0.16f * y / height);
            float value = d > -3f ? 1f : shade;
            return (value, Coverage(d));
        }));

    /// <summary>A round plate.</summary>
    public Texture Disc(int size) =>
        Get(("disc", size, size), () => Draw(size, size, (x, y) =>
        {
            float r = size * 0.5f;
            // The added 1 shrinks the circle by one texel, as for plates, to leave room for the
            // soft edge.
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) - r + 1f;
            float value = d > -3f ? 1f : 0.92f - (0.16f * y / size);
            return (value, Coverage(d));
        }));

    public Texture Icon(HudIcon icon) => Get(("icon" + icon, IconSize, IconSize), () => DrawIcon(icon));

    private sealed class KeyComparer : IEqualityComparer<(string Kind, int A, int B)>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals((string Kind, int A, int B) x, (string Kind, int A, int B) y) =>
            x.A == y.A && x.B == y.B && string.Equals(x.Kind, y.Kind, StringComparison.Ordinal);

        public int GetHashCode((string Kind, int A, int B) key) =>
            (((key.Kind.GetHashCode(StringComparison.Ordinal) * 31) + key.A) * 31) + key.B;
    }

    /// <summary>
    /// The key must hold everything that changes the picture, or two different pictures would share
    /// one texture; this is why Plate puts the radius into the text part.
    /// </summary>
    private Texture Get((string, int, int) key, Func<Texture> make)
    {
        if (!cache.TryGetValue(key, out Texture? texture))
        {
            texture = make();
            cache[key] = texture;
        }
        return texture;
    }

    private static Texture DrawIcon(HudIcon icon)
    {
        const float S = IconSize;
        // Corners are fractions of the icon size with y growing downwards. Pause takes the empty
        // array because it is drawn from boxes below; every other icon needs three corners here.
        Vector2[] triangle = icon switch
        {
            HudIcon.ArrowLeft => new[] { new Vector2(0.22f * S, 0.5f * S), new Vector2(0.74f * S, 0.18f * S), new Vector2(0.74f * S, 0.82f * S) },
            HudIcon.ArrowRight => new[] { new Vector2(0.78f * S, 0.5f * S), new Vector2(0.26f * S, 0.82f * S), new Vector2(0.26f * S, 0.18f * S) },
            HudIcon.ArrowUp => new[] { new Vector2(0.5f * S, 0.2f * S), new Vector2(0.82f * S, 0.74f * S), new Vector2(0.18f * S, 0.74f * S) },
            HudIcon.ArrowDown => new[] { new Vector2(0.5f * S, 0.8f * S), new Vector2(0.18f * S, 0.26f * S), new Vector2(0.82f * S, 0.26f * S) },
            HudIcon.Play => new[] { new Vector2(0.3f * S, 0.2f * S), new Vector2(0.8f * S, 0.5f * S), new Vector2(0.3f * S, 0.8f * S) },
            _ => Array.Empty<Vector2>(),
        };
        return Draw(IconSize, IconSize, (x, y) =>
        {
            var p = new Vector2(x, y);
            // The smaller of two distances joins the shapes, here two upright bars spanning 0.28
            // to 0.44 and 0.56 to 0.72 of the width.
            float d = icon == HudIcon.Pause
                ? MathF.Min(BoxDistance(p, new Vector2(0.36f * S, 0.5f * S), new Vector2(0.08f * S, 0.3f * S)),
                    BoxDistance(p, new Vector2(0.64f * S, 0.5f * S), new Vector2(0.08f * S, 0.3f * S)))
                : TriangleDistance(p, triangle[0], triangle[1], triangle[2]);
            return (1f, Coverage(d));
        });
    }

    /// <summary>
    /// A picture filled from a function of the pixel centre giving brightness and alpha (rows from the top), drawn when
    /// first shown: headless runs build the same controls and never draw them.
    /// </summary>
    private static Texture Draw(int width, int height, Func<float, float, (float Value, float Alpha)> pixel) =>
        new(width, height, () => Fill(width, height, pixel));

    private static byte[] Fill(int width, int height, Func<float, float, (float Value, float Alpha)> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (float value, float alpha) = pixel(x + 0.5f, y + 0.5f);
                int i = ((y * width) + x) * 4;
                byte v = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
                rgba[i] = v;
                rgba[i + 1] = v;
                rgba[i + 2] = v;
                rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
            }
        }
        return rgba;
    }

    /// <summary>Alpha of a pixel at signed distance <paramref name="d"/> from an edge (negative inside): one texel of soft edge.</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float RoundedBoxDistance(Vector2 p, Vector2 size, float radius)
    {
        Vector2 half = size * 0.5f;
        // Measures from the box shrunk by radius + 1 on each side; subtracting the radius at the
        // end rounds the corners. For a 100 by 40 plate of radius 8, the point (0.5, 20) gives q.X
        // = 8.5 and a distance of 0.5, so alpha 0.
        Vector2 q = Vector2.Abs(p - half) - half + new Vector2(radius + 1f);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float BoxDistance(Vector2 p, Vector2 centre, Vector2 half)
    {
        // Outside, the positive parts of q give the distance to the nearest side or corner;
        // inside, both are negative and the larger one is the nearest side.
        Vector2 q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    private static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float da = SegmentDistance(p, a, b);
        float db = SegmentDistance(p, b, c);
        float dc = SegmentDistance(p, c, a);
        float d = MathF.Min(da, MathF.Min(db, dc));
        // A point is inside when it lies on the same side of all three edges, so the corners may
        // run in either direction.
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X))) >= 0f;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping keeps the nearest point between the ends: from (0, 0) to (10, 0), the point
        // (13, 4) gives t = 1 and distance 5. The ends must differ, or this divides by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
