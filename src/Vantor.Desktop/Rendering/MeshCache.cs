using System.Runtime.InteropServices;

namespace Vantor.Desktop.Rendering;

/// <summary>GPU copies of engine meshes, uploaded on first use and again when a mesh changes; unused ones are freed.</summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    private const int KeepFrames = 600;

    private readonly Dictionary<Engine.Rendering.Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public int Count => entries.Count;

    public GpuMesh Get(Engine.Rendering.Mesh mesh)
    {
        ref Entry entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, mesh, out bool exists);
        if (!exists || entry.version != mesh.Version)
        {
            entry.gpu?.Dispose();
            entry.gpu = GpuMesh.Upload(mesh);
            entry.version = mesh.Version;
        }
        entry.lastUsed = frame;
        return entry.gpu!;
    }

    /// <summary>Once per frame: frees meshes nothing drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }
        List<Engine.Rendering.Mesh>? stale = null;
        foreach ((Engine.Rendering.Mesh mesh, Entry entry) in entries)
        {
            if (frame - entry.lastUsed > KeepFrames)
            {
                (stale ??= new()).Add(mesh);
            }
        }
        foreach (Engine.Rendering.Mesh mesh in stale ?? Enumerable.Empty<Engine.Rendering.Mesh>())
        {
            entries[mesh].gpu?.Dispose();
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
        {
            entry.gpu?.Dispose();
        }
        entries.Clear();
    }

    private struct Entry
    {
        public GpuMesh? gpu;
        public int version;
        public int lastUsed;
    }
}
