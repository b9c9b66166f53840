using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Keeps only the triangles of a merged chunk that face the eye and rewrites its index buffer with them. The
/// software rasteriser transforms every vertex a draw references before it culls anything, so dropping the
/// back faces here (about half of every closed shape) halves its vertex work for a pass over the planes.
/// </summary>
internal sealed class FaceCuller
{
    private readonly Vector4[] planes;
    private readonly ushort[] kept;
    private Vector3 lastEye = new(float.NaN);
    private int lastCount;

    /// <summary>Reads the chunk's triangles from its CPU copy (raylib keeps it until the mesh is unloaded).</summary>
    public FaceCuller(Raylib_cs.Mesh chunk)
    {
        ReadOnlySpan<Vector3> positions = chunk.VerticesAs<Vector3>();
        ReadOnlySpan<ushort> indices = chunk.IndicesAs<ushort>();
        planes = new Vector4[chunk.TriangleCount];
        kept = new ushort[chunk.TriangleCount * 3];
        for (int t = 0; t < planes.Length; t++)
        {
            Vector3 a = positions[indices[t * 3]];
            Vector3 n = Vector3.Cross(positions[indices[(t * 3) + 1]] - a, positions[indices[(t * 3) + 2]] - a);
            planes[t] = new Vector4(n, -Vector3.Dot(n, a));
        }
    }

    public int TriangleCount => planes.Length;

    /// <summary>Front-facing triangles for <paramref name="eye"/>, written to the chunk's index buffer; their count.</summary>
    public int Update(Raylib_cs.Mesh chunk, Vector3 eye)
    {
        if (eye == lastEye)
        {
            return lastCount;
        }
        ReadOnlySpan<ushort> indices = chunk.IndicesAs<ushort>();
        var e = new Vector4(eye, 1f);
        int count = 0;
        for (int t = 0; t < planes.Length; t++)
        {
            if (Vector4.Dot(planes[t], e) > 0f)
            {
                int at = count * 3;
                kept[at] = indices[t * 3];
                kept[at + 1] = indices[(t * 3) + 1];
                kept[at + 2] = indices[(t * 3) + 2];
                count++;
            }
        }
        if (count > 0)
        {
            Raylib.UpdateMeshBuffer(chunk, 6, new ReadOnlySpan<ushort>(kept, 0, count * 3), 0);
        }
        lastEye = eye;
        lastCount = count;
        return count;
    }
}
