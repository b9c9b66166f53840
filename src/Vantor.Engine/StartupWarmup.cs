using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantor.Engine.Audio;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Engine;

/// <summary>
/// Does, on a worker at start-up, the first-use work a level run would otherwise pay on its main thread: the JSON
/// reader and writer (the configuration, the preference file, the result line) and the physics code that the
/// ReadyToRun images cannot hold (the contact solver, which its library marks for full optimisation, so only the
/// JIT compiles it, the sphere sweep's generic code, and the triangle mesh's dictionaries over the library's own
/// types), and the engine's methods whose vector maths the images leave to the JIT. Nothing here touches the game's
/// state: it parses and writes constant text, builds a throwaway mesh and compiles methods, so a run's results are
/// the same with it or without it.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the warm-up on a background thread and returns at once.</summary>
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            // Compiled ahead of time as a whole: there is nothing left to compile, and no thread is worth its start.
            return;
        }
        var thread = new Thread(() =>
        {
            try
            {
                Run();
            }
            catch (Exception e)
            {
                // A warm-up that fails only leaves the work to the main thread.
                System.Diagnostics.Debug.WriteLine($"Start-up warm-up stopped: {e}");
            }
        })
        {
            IsBackground = true,
            Name = "Start-up warm-up",
        };
        thread.Start();
    }

    /// <summary>The warm-up itself, on the calling thread; throws when a method it prepares no longer exists.</summary>
    public static void Run()
    {
        // The console's writers cost milliseconds to set up; the game's first log line and the result line find them ready.
        _ = Console.Out;
        _ = Console.Error;
        WarmJson();
        PreparePhysics();
        PrepareVectorMaths();
    }

    private static void WarmJson()
    {
        // The shapes the game reads: comments, trailing commas, nested objects, text, numbers and flags.
        byte[] config = """
            { // a comment
              "Text": "value", "Number": 3, "Flag": true,
              "Nested": { "Key": "value", },
            }
            """u8.ToArray();
        using (JsonDocument document = JsonDocument.Parse(config,
                   new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                _ = property.Value.ValueKind == JsonValueKind.Object ? property.Value.EnumerateObject().Count() : 0;
            }
        }
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
        {
            ["b"] = PreferenceValue.Of("text"),
            ["a"] = PreferenceValue.Of(1),
            ["c"] = PreferenceValue.Of(0.5f),
        };
        PreferenceFile.Parse(PreferenceFile.Serialise(values));
        using var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer);
        json.WriteStartObject();
        json.WriteString("text", "value");
        json.WriteNumber("number", 0.5);
        json.WriteNull("none");
        json.WriteEndObject();
    }

    private static void PreparePhysics()
    {
        foreach (string name in new[]
                 {
                     nameof(ContactData.Contact.Initialize), nameof(ContactData.Contact.PrepareForIterationAccelerated),
                     nameof(ContactData.Contact.IterateAccelerated), nameof(ContactData.Contact.UpdatePosition),
                 })
        {
            RuntimeHelpers.PrepareMethod(Method(typeof(ContactData.Contact), name, parameters: null).MethodHandle);
        }
        // A sphere cast sweeps a sphere against a shape; the shape's type shares one compiled body for all classes.
        RuntimeTypeHandle[] sphere = [typeof(SupportPrimitives.Sphere).TypeHandle];
        RuntimeTypeHandle[] sphereAndShape = [typeof(SupportPrimitives.Sphere).TypeHandle, typeof(RigidBodyShape).TypeHandle];
        RuntimeHelpers.PrepareMethod(Method(typeof(RigidBodyShape), nameof(RigidBodyShape.Sweep), 8).MethodHandle, sphere);
        RuntimeHelpers.PrepareMethod(Method(typeof(NarrowPhase), nameof(NarrowPhase.Sweep), 12).MethodHandle, sphereAndShape);
        RuntimeHelpers.PrepareMethod(Method(typeof(NarrowPhase), nameof(NarrowPhase.Sweep), 9).MethodHandle, sphereAndShape);
        RuntimeHelpers.PrepareMethod(Method(typeof(MinkowskiDifference), nameof(MinkowskiDifference.Support), 6).MethodHandle, sphereAndShape);
        RuntimeHelpers.PrepareMethod(Method(typeof(MinkowskiDifference), nameof(MinkowskiDifference.GetCenter), 5).MethodHandle, sphereAndShape);
        // A level's mesh colliders: the mesh merges vertices and edges in dictionaries keyed by the library's types.
        JVector[] quad = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f)];
        _ = new TriangleMesh(quad, [0, 1, 2, 0, 2, 3], true);
    }

    // Their Vector3/Quaternion helpers take vector arguments the images may not pass across modules, so each of these
    // is compiled when first called: in the first frame, on the main thread, unless here first.
    private static void PrepareVectorMaths()
    {
        foreach (MethodInfo method in new[]
                 {
                     Exact(typeof(Transform), $"get_{nameof(Transform.Up)}"),
                     Exact(typeof(Transform), $"get_{nameof(Transform.Forward)}"),
                     Exact(typeof(Transform), $"get_{nameof(Transform.Right)}"),
                     Exact(typeof(Transform), nameof(Transform.TransformDirection), typeof(Vector3)),
                     Exact(typeof(Transform), nameof(Transform.InverseTransformDirection), typeof(Vector3)),
                     Exact(typeof(Mathx), nameof(Mathx.Lerp), typeof(Vector3), typeof(Vector3), typeof(float)),
                     Exact(typeof(Palette), nameof(Palette.Lerp), typeof(Vector4), typeof(Vector4), typeof(float)),
                     Exact(typeof(CameraRig), nameof(CameraRig.Follow), typeof(float)),
                     Exact(typeof(Animator), nameof(Animator.Evaluate), typeof(float)),
                     Exact(typeof(AudioSystem), "TrackVelocities", typeof(float)),
                     Exact(typeof(Rigidbody), nameof(Rigidbody.AddRelativeForce), typeof(Vector3), typeof(ForceMode)),
                     Exact(typeof(Rigidbody), nameof(Rigidbody.AddRelativeTorque), typeof(Vector3), typeof(ForceMode)),
                 })
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
    }

    private static MethodInfo Exact(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type,
        string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static, parameters)
        ?? throw new MissingMethodException($"{type.FullName}.{name}({string.Join(", ", parameters.Select(p => p.Name))})");

    private static MethodInfo Method([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name, int? parameters)
    {
        MethodInfo[] found = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == name && (parameters is null || m.GetParameters().Length == parameters))
            .ToArray();
        return found.Length == 1
            ? found[0]
            : throw new MissingMethodException($"{type.FullName}.{name} with {parameters?.ToString() ?? "any number of"} parameters: {found.Length} found");
    }
}
