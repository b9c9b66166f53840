using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Vantor.Engine.Services;

namespace Vantor.Engine.Scenes;

/// <summary>
/// Deep copy of an object hierarchy for instantiation. Every field of every component is copied; references to
/// objects, transforms and components inside the copied hierarchy are redirected to their copies (also inside
/// arrays, lists, dictionaries and delegates bound to components); references outside it are kept. Other
/// reference values are copied per instance when they implement <see cref="ICopiedPerInstance"/> (materials), shared
/// when their type is a <see cref="SharedByCopiesAttribute"/> (meshes, clips), and refused otherwise, so run-time
/// state in a plain object can never be shared by mistake. A component's <see cref="RuntimeState"/> holder and fields
/// marked <see cref="NotCopiedAttribute"/> keep the value the component's constructor gave them.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    private static readonly ConcurrentDictionary<Type, bool> SharedTypes = new();

    /// <param name="lenient">Where a refused share is logged, after which the value is shared as before; null throws instead (tests).</param>
    public static SceneObject Clone(SceneObject original, Scene? scene, Transform? parent, bool worldPositionStays, Logger? lenient)
    {
        var map = new CopyMap(lenient);
        var pairs = new List<(Component Original, Component Copy)>();
        SceneObject copy = CopyTree(original, scene, parent, map, pairs, isRoot: true);
        if (worldPositionStays || parent is null)
        {
            copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }
        foreach ((Component source, Component target) in pairs)
        {
            foreach (FieldInfo field in PlanFor(source.GetType()))
            {
                field.SetValue(target, Remap(field.GetValue(source), map, field));
            }
        }
        foreach ((Component source, Component target) in pairs)
        {
            target.InvokeCopied(source);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Scene? scene, Transform? parent,
        CopyMap map, List<(Component, Component)> pairs, bool isRoot)
    {
        SceneObject copy = SceneObject.CreateIn(isRoot ? source.Name + "(Clone)" : source.Name, source.Engine, scene, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component component in source.components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            map[component] = clone;
            pairs.Add((component, clone));
            copy.Attach(clone);
            if (component is Behaviour sourceBehaviour && !sourceBehaviour.Enabled)
            {
                ((Behaviour)clone).Enabled = false;
            }
        }
        foreach (Transform child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, scene, copy.Transform, map, pairs, isRoot: false);
        }
        return copy;
    }

    private static FieldInfo[] PlanFor([DynamicallyAccessedMembers(Component.Reflected)] Type type) =>
        Plans.TryGetValue(type, out FieldInfo[]? plan) ? plan : Plans.GetOrAdd(type, FieldsToCopy(type));

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "The walk stops at Component: every base type it reads is a component type, whose fields Component's annotation keeps.")]
    private static FieldInfo[] FieldsToCopy([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? current = type; current is not null && current != typeof(Behaviour) && current != typeof(Component);
             current = current.BaseType)
        {
            foreach (FieldInfo field in current.GetFields(BindingFlags.Instance | BindingFlags.Public |
                                                          BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<NotCopiedAttribute>() is null && !typeof(RuntimeState).IsAssignableFrom(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    }

    // A list or dictionary is made anew of its own type. The dependencies keep those constructors for every
    // instantiation the program builds, so an ahead-of-time build can still make them from the type alone.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "Only List<> and Dictionary<,> are made from a value's type, and their constructors are kept by the dependencies above.")]
    private static object? Remap(object? value, CopyMap map, FieldInfo field)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case ICopiedPerInstance perInstance:
                return perInstance.CopyForInstance();
            case Array array:
                return RemapArray(array, map, field);
        }
        Type type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(type, source.Count)!;
                foreach (object? item in source)
                {
                    list.Add(Remap(item, map, field));
                }
                return list;
            }
            if (definition == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var dictionary = (IDictionary)Activator.CreateInstance(type)!;
                foreach (DictionaryEntry entry in source)
                {
                    dictionary[Remap(entry.Key, map, field)!] = Remap(entry.Value, map, field);
                }
                return dictionary;
            }
        }
        if (SharedTypes.GetOrAdd(type, static t => t.IsDefined(typeof(SharedByCopiesAttribute), inherit: true)))
        {
            return value;
        }
        string problem = $"Cannot copy {field.DeclaringType?.Name}.{field.Name}: a {type.Name} would be shared by the original and its copy. " +
            "Keep run-time state in the component's RuntimeState holder, make the type ICopiedPerInstance, or mark it [SharedByCopies] if copies may share it.";
        if (map.Lenient is null)
        {
            throw new InvalidOperationException(problem);
        }
        // A running game keeps going: the fault is logged and the copy shares the value, as it always did.
        map.Lenient.Error(problem);
        return value;
    }

    private sealed class CopyMap(Logger? lenient) : Dictionary<object, object>(ReferenceEqualityComparer.Instance)
    {
        public Logger? Lenient { get; } = lenient;
    }

    private static Array RemapArray(Array array, CopyMap map, FieldInfo field)
    {
        Type element = array.GetType().GetElementType()!;
        if (array.Rank != 1)
        {
            return (Array)array.Clone();
        }
        if (element.IsValueType)
        {
            return (Array)array.Clone();
        }
        var copy = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            copy.SetValue(Remap(array.GetValue(i), map, field), i);
        }
        return copy;
    }

    private static Delegate? RemapDelegate(Delegate d, CopyMap map)
    {
        Delegate? result = null;
        foreach (Delegate part in d.GetInvocationList())
        {
            Delegate rebound = part;
            if (part.Target is not null && map.TryGetValue(part.Target, out object? newTarget))
            {
                rebound = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            }
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }
}
