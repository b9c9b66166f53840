using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Content;

/// <summary>
/// Test-track pieces for trying and measuring the cars, built like the levels' own: a flat slab, a ramp (wedge
/// with a mesh collider) and a loop (the levels' loop tube and its convex collision pieces).
/// </summary>
public static class ProvingGround
{
    private static readonly Vector4 Asphalt = new(0.23f, 0.25f, 0.28f, 1f);

    /// <summary>A flat square slab whose top is at <paramref name="topY"/>.</summary>
    public static SceneObject Flat(float size = 2000f, float topY = 0f)
    {
        var obj = new SceneObject("Ground");
        obj.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        var box = new Vector3(size, 1f, size);
        obj.AddComponent<BoxCollider>().Size = box;
        Render(obj, MeshLibrary.Box(box, Asphalt, "Ground"), Textures.Concrete);
        return obj;
    }

    /// <summary>A ramp whose base centre is at <paramref name="baseCentre"/>, rising along +Z over its length.</summary>
    public static SceneObject Ramp(Vector3 baseCentre, Vector3 size, string name = "Ramp")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = baseCentre + new Vector3(0f, size.Y * 0.5f, 0f);
        Mesh mesh = MeshLibrary.Wedge(size, new Vector4(0.95f, 0.6f, 0.12f, 1f), name);
        Render(obj, mesh, Textures.Metal);
        obj.AddComponent<MeshCollider>().Mesh = mesh;
        return obj;
    }

    /// <summary>A full loop standing on the ground at <paramref name="entry"/>, drifting sideways by <paramref name="offset"/> so the way out passes beside the way in.</summary>
    public static SceneObject Loop(Vector3 entry, float radius = 10f, float width = 8f, float offset = 12f, string name = "Loop")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = entry;
        Mesh mesh = MeshLibrary.LoopTube(radius, width, lateralOffset: offset, color: new Vector4(0.84f, 0.2f, 0.25f, 1f), name: name);
        Render(obj, mesh, Textures.Metal);
        obj.AddComponent<CompoundHullCollider>().Pieces = MeshLibrary.LoopHulls(radius, width, offset);
        return obj;
    }

    /// <summary>A solid block standing on the ground (a building's wall), <paramref name="centre"/> at its foot, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Wall(Vector3 centre, Vector3 size, float yaw = 0f, string name = "Wall")
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(centre + new Vector3(0f, size.Y * 0.5f, 0f), Engine.Mathx.Euler(0f, yaw, 0f));
        obj.AddComponent<BoxCollider>().Size = size;
        Render(obj, MeshLibrary.Walls(size, new Vector4(0.62f, 0.6f, 0.56f, 1f), name), Textures.Facade);
        var roof = new SceneObject(name + "Roof", obj.Transform);
        roof.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        Render(roof, MeshLibrary.Plane(size.X, size.Z, color: new Vector4(0.5f, 0.49f, 0.46f, 1f), name: name + "Roof"), Textures.Concrete);
        return obj;
    }

    private static void Render(SceneObject obj, Mesh mesh, string texture)
    {
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Vector4.One, null, mesh.Name, texture);
        renderer.IsStatic = true;
    }
}
