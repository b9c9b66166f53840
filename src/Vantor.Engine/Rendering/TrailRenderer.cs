using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object (skid marks): at the end of each frame, while emitting and visible, the
/// object's world position is recorded whenever it moved <see cref="MinVertexDistance"/> from the last point.
/// Points stay where they were recorded in the world, so a trail moved under a still parent keeps its mark.
/// The host draws the ribbon flat across each point's up axis and, while emitting, on to the object's current position.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal readonly List<TrailPoint> points = new();
    }

    internal readonly State state = new();

    private float minVertexDistance = 0.1f;
    private int maxPoints = 4096;

    /// <summary>Seconds a point lasts before it disappears; infinity keeps points for the trail's life.</summary>
    public float Time { get; set; } = float.PositiveInfinity;

    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = float.IsFinite(value) && value >= 0f ? value : minVertexDistance;
    }

    /// <summary>Most points kept; the oldest go first.</summary>
    public int MaxPoints
    {
        get => maxPoints;
        set => maxPoints = Math.Max(2, value);
    }

    /// <summary>Whether new points are recorded.</summary>
    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 0.25f;

    public float EndWidth { get; set; } = 0.25f;

    /// <summary>Colour at the newest point.</summary>
    public Vector4 StartColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.8f);

    /// <summary>Colour at the oldest point.</summary>
    public Vector4 EndColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.8f);

    /// <summary>Recorded points, oldest first.</summary>
    public IReadOnlyList<TrailPoint> Points => state.points;

    public void Clear() => state.points.Clear();

    internal override void OnLive() => World?.Add(this);

    internal override void OnNotLive() => World?.Remove(this);

    internal void Record(double now)
    {
        if (float.IsFinite(Time))
        {
            int expired = 0;
            while (expired < state.points.Count && now - state.points[expired].Time > Time)
            {
                expired++;
            }
            if (expired > 0)
            {
                state.points.RemoveRange(0, expired);
            }
        }
        if (!Emitting)
        {
            return;
        }
        Vector3 position = Transform.Position;
        if (state.points.Count > 0 && Vector3.DistanceSquared(state.points[^1].Position, position) < minVertexDistance * minVertexDistance)
        {
            return;
        }
        if (state.points.Count >= maxPoints)
        {
            state.points.RemoveAt(0);
        }
        state.points.Add(new TrailPoint(position, Transform.Up, now));
    }
}
