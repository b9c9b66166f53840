namespace Vantor.Engine.Scenes;

/// <summary>Marks a component field that instantiation leaves at its constructed value (run-time handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
