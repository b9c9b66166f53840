namespace Vantor.Multiplayer;

/// <summary>Marks a component method that other clients may call by name through the object's network view.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class RemoteCallableAttribute : Attribute
{
}
