using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Physics;

/// <summary>
/// Static triangle-mesh geometry (level surfaces, ramps, loops). Triangles are one-sided: they collide on the side
/// their counter-clockwise winding faces, so a loop's triangles must face inward. Only static colliders can use
/// it: under a rigid body it is ignored with a warning; as a trigger it is not supported.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Rebuild();
        }
    }

    internal override bool CanBeDynamic => false;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (mesh is null || mesh.TriangleCount == 0)
        {
            return;
        }
        Vector3 offset = Center * scale;
        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = (mesh.Vertices[i] * scale) + offset;
        }
        int[] indices = mesh.Indices;
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            // A mirroring scale flips the winding; swap two corners so the front side stays the same.
            indices = (int[])indices.Clone();
            for (int i = 0; i < indices.Length; i += 3)
            {
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
        }
        var triangles = new TriangleMesh(vertices, indices, true);
        into.AddRange(TriangleShape.CreateAllShapes(triangles));
    }
}
