/*
 * Turns each trail's points into a ribbon of triangles in raylib's immediate-mode batch. Draw sets
 * the render state, copies a trail's points into a shared scratch list, adds the current position
 * while it is emitting, and hands over to DrawRibbon. DrawRibbon works out both edges and a colour
 * for each point, then joins neighbouring points with two triangles.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Rendering;

/// <summary>Trails as flat ribbons lying across each point's up axis (skid marks on the road), oldest to newest.</summary>
internal sealed class TrailDrawer
{
    /// <summary>Lift off the surface so the mark does not flicker against the road it lies on.</summary>
    private const float Lift = 0.02f;

    private readonly List<TrailPoint> points = new();

    public void Draw(IReadOnlyList<TrailRenderer> trails)
    {
        if (trails.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (TrailRenderer trail in trails)
        {
            points.Clear();
            points.AddRange(trail.Points);
            if (trail.Emitting && points.Count > 0)
            {
                Vector3 now = trail.Transform.Position;
                // Carries the ribbon up to the object between recorded points. A gap of 0.001
                // units or less is skipped, as it would give a segment with almost no direction.
                if (Vector3.DistanceSquared(points[^1].Position, now) > 1e-6f)
                {
                    points.Add(new TrailPoint(now, trail.Transform.Up, points[^1].Time));
                }
            }
            DrawRibbon(trail);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawRibbon(TrailRenderer trail)
    {
        int n = points.Count;
        if (n < 2)
        {
            return;
        }
        // Short trails use the stack, about 28 KB at 1024 points; longer ones go to the heap to
        // avoid overflowing it.
        Span<Vector3> left = n <= 1024 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Vector3> right = n <= 1024 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Color> colors = n <= 1024 ? stackalloc Color[n] : new Color[n];
        for (int i = 0; i < n; i++)
        {
            // t = 0 at the oldest point, 1 at the newest.
            float t = i / (float)(n - 1);
            // Direction from the previous to the next point, which smooths corners; the two ends
            // use their single neighbour.
            Vector3 along = points[Math.Min(i + 1, n - 1)].Position - points[Math.Max(i - 1, 0)].Position;
            Vector3 up = points[i].Up;
            Vector3 side = Vector3.Cross(up, along);
            float length = side.Length();
            // The cross product vanishes when neighbours coincide or the path runs along up, so a
            // fixed axis avoids dividing by zero.
            side = length > 1e-6f ? side / length : Vector3.UnitX;
            // With five points, end width 0 and start width 0.4, the second oldest has t = 0.25
            // and width 0.1.
            float width = float.Lerp(trail.EndWidth, trail.StartWidth, t);
            Vector3 center = points[i].Position + (up * Lift);
            left[i] = center - (side * (width * 0.5f));
            right[i] = center + (side * (width * 0.5f));
            colors[i] = LitShader.ToColor(Vector4.Lerp(trail.EndColor, trail.StartColor, t));
        }
        for (int i = 0; i + 1 < n; i++)
        {
            // Two triangles per segment.
            Rlgl.CheckRenderBatchLimit(6);
            // Both triangles share the diagonal from left[i] to right[i + 1], so the segment has
            // no gap.
            Vertex(left[i], colors[i]);
            Vertex(right[i], colors[i]);
            Vertex(right[i + 1], colors[i + 1]);
            Vertex(left[i], colors[i]);
            Vertex(right[i + 1], colors[i + 1]);
            Vertex(left[i + 1], colors[i + 1]);
        }
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
