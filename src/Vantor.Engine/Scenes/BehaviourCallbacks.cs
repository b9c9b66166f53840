/*
 * Works out by reflection which of the four flagged callbacks a behaviour type overrides, and
 * caches the answer per type. The Behaviour constructor calls For with its run-time type and keeps
 * the resulting flags on the instance.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vantor.Engine.Scenes;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame loop skips empty ones.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    PhysicsStep = 1,
    Update = 2,
    LateUpdate = 4,
    Gui = 8,
}

internal static class BehaviourCallbackTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    /// <summary>
    /// Threads that miss together may each run Compute; they get equal flags, and GetOrAdd keeps
    /// one entry.
    /// </summary>
    public static BehaviourCallbacks For([DynamicallyAccessedMembers(Component.Reflected)] Type type) =>
        Cache.TryGetValue(type, out BehaviourCallbacks flags) ? flags : Cache.GetOrAdd(type, Compute(type));

    private static BehaviourCallbacks Compute([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        BehaviourCallbacks flags = BehaviourCallbacks.None;
        // The names must match Behaviour's methods exactly; a mismatch finds no method and
        // silently leaves the flag unset.
        if (Overrides(type, "OnPhysicsStep"))
        {
            flags |= BehaviourCallbacks.PhysicsStep;
        }
        if (Overrides(type, "Update"))
        {
            flags |= BehaviourCallbacks.Update;
        }
        if (Overrides(type, "LateUpdate"))
        {
            flags |= BehaviourCallbacks.LateUpdate;
        }
        if (Overrides(type, "OnGui"))
        {
            flags |= BehaviourCallbacks.Gui;
        }
        return flags;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, Type.EmptyTypes, null);
        // An override inherited from an intermediate class counts, since its declaring type is not
        // Behaviour. A method that hides the callback with "new" is its own base definition, so it
        // does not.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) &&
               method.DeclaringType != typeof(Behaviour);
    }
}
