using System.Reflection;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Game.Tests;

/// <summary>Delivers trigger callbacks as the physics layer does, for components tested without a physics world.</summary>
internal static class Triggers
{
    private static readonly MethodInfo EnterMethod = typeof(Behaviour).GetMethod("InvokeTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ExitMethod = typeof(Behaviour).GetMethod("InvokeTriggerExit", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void Enter(Behaviour receiver, Collider other) => EnterMethod.Invoke(receiver, new object[] { other });

    public static void Exit(Behaviour receiver, Collider other) => ExitMethod.Invoke(receiver, new object[] { other });

    /// <summary>A collider on a new object with the given tag.</summary>
    public static Collider On(string name, string tag, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent) { Tag = tag };
        return obj.AddComponent<TestCollider>();
    }

    internal sealed class TestCollider : Collider
    {
    }
}
