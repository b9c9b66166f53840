/*
 * Builds the colliders, bodies and meshes that physics tests place in a scene, and steps the
 * engine through a length of game time. Each box or mesh builder creates a new scene object,
 * positions it, attaches a collider and returns the component a test goes on to adjust; only the
 * dynamic box also gets a Rigidbody. The two behaviours work from inside the physics callbacks,
 * and tests reach them through public fields.
 */
using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.Tests.Physics;

/// <summary>Scene pieces the physics tests share.</summary>
internal static class PhysicsFixtures
{
    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public static BoxCollider Ground(float topY = 0f, float size = 400f, string name = "Ground")
    {
        var obj = new SceneObject(name);
        // The box is 1 m thick, so its centre sits 0.5 below the wanted surface: topY 0 gives a
        // box from -1 to 0. A different thickness needs a different offset.
        obj.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody DynamicBox(Vector3 position, Vector3 size, float mass = 10f, string name = "Box")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        Rigidbody rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider TriggerBox(Vector3 position, Vector3 size, string tag = SceneObject.Untagged, string name = "Trigger")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A flat grid of quads facing up, <paramref name="cells"/> × <paramref name="cells"/>, two triangles each.</summary>
    public static Mesh Grid(int cells, float cellSize, Func<float, float, float>? height = null)
    {
        // Neighbouring cells share vertices, so 40 cells a side need 41 × 41 = 1681 vertices.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        float half = cells * cellSize / 2f;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Subtracting half centres the grid on its object: 40 cells of 2 m span -40 to 40.
                // The height function receives these centred coordinates, not cell numbers.
                float px = (x * cellSize) - half, pz = (z * cellSize) - half;
                vertices[(z * n) + x] = new Vector3(px, height?.Invoke(px, pz) ?? 0f, pz);
            }
        }
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // With n = 41 the first cell has a = 0, b = 1, c = 41, d = 42; its two triangles
                // share the b–c diagonal.
                int a = (z * n) + x, b = a + 1, c = a + n, d = c + 1;
                // Counter-clockwise seen from above: the front faces +Y.
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        return new Mesh("Grid", vertices, indices);
    }

    public static MeshCollider StaticMesh(Mesh mesh, Vector3 position, string name = "Mesh")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        MeshCollider collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(Vantor.Engine.GameEngine engine, float seconds)
    {
        // Counts in frames of 1/60 s and rounds up: 1.5 s is 90 frames, 0.51 s is 31.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        engine.StepFrames(frames);
    }
}

/// <summary>Records trigger callbacks as "enter:Tag" / "exit:Tag" of the other collider's object.</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Grows in step with others, so the same index in both lists describes one callback.
    /// </summary>
    public List<string> events = new();
    public List<Collider> others = new();
    public bool allDuringPhysicsSteps = true;

    protected override void OnTriggerEnter(Collider other)
    {
        // Only ever and-ed, so a single callback outside a physics step leaves it false for good.
        allDuringPhysicsSteps &= Vantor.Engine.GameEngine.Current.Clock.InPhysicsStep;
        events.Add("enter:" + other.Tag);
        others.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        allDuringPhysicsSteps &= Vantor.Engine.GameEngine.Current.Clock.InPhysicsStep;
        events.Add("exit:" + other.Tag);
        others.Add(other);
    }
}

/// <summary>Runs an action in every physics step callback.</summary>
internal sealed class StepAction : Behaviour
{
    /// <summary>
    /// Receives the behaviour itself so that a lambda can reach its Transform; while null, the step
    /// does nothing.
    /// </summary>
    public Action<StepAction>? action = null;

    protected override void OnPhysicsStep() => action?.Invoke(this);
}
