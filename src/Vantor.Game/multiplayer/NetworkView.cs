using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Vantor.Engine.Scenes;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>
/// The network identity of an object: its view id, whether this client owns it, and the bridge from the room client
/// to the object's components. Remote calls reach the object's methods marked <see cref="RemoteCallableAttribute"/>
/// by name; the state stream goes to the components that implement <see cref="INetworkSerializable"/>.
/// </summary>
public sealed class NetworkView : Component, INetworkViewListener
{
    public int ViewId { get; set; }

    /// <summary>Whether this client owns the object (writes its state, counts its pickups).</summary>
    public bool IsMine { get; internal set; } = true;

    /// <summary>The owning player's actor number (0 for a scene view).</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>The room client the view is registered with, or null.</summary>
    internal RoomClient? RegisteredWith { get; private set; }

    /// <summary>Registers the view with a room client, so calls and states for its id come here.</summary>
    public void Register(RoomClient client)
    {
        RegisteredWith?.UnregisterView(ViewId);
        RegisteredWith = client;
        client.RegisterView(ViewId, this);
    }

    /// <summary>Sends a remote call to this view on the chosen clients.</summary>
    public bool Rpc(string methodName, RpcTarget target, params RoomValue[] arguments) =>
        RegisteredWith is { } client && client.Rpc(ViewId, methodName, target, arguments);

    protected override void OnDestroyed()
    {
        // Only the registration that is still ours: a later object may have taken the id meanwhile.
        if (RegisteredWith is { } client)
        {
            client.UnregisterView(ViewId);
            RegisteredWith = null;
        }
    }

    // The component's own type, with the methods its type's annotation keeps (read off an array element, the
    // analysis would not know the element is a component).
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
    private static Type MethodsOf(Component component) => component.GetType();

    void INetworkViewListener.OnRemoteCall(RemoteCall call)
    {
        if (IsDestroyed)
        {
            return;
        }
        foreach (Component component in SceneObject.GetComponents<Component>())
        {
            MethodInfo? method = MethodsOf(component).GetMethod(call.MethodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (method is null || method.GetCustomAttribute<RemoteCallableAttribute>() is null)
            {
                continue;
            }
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length != call.Arguments.Count)
            {
                Log($"call {call.MethodName} dropped: {call.Arguments.Count} arguments for {parameters.Length}");
                return;
            }
            var values = new object?[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                if (!TryConvert(call.Arguments[i], parameters[i].ParameterType, out values[i]))
                {
                    Log($"call {call.MethodName} dropped: argument {i + 1} is {call.Arguments[i].Kind}");
                    return;
                }
            }
            method.Invoke(component, values);
            return;
        }
        Log($"call {call.MethodName} dropped: no such method on {SceneObject.Name}");
    }

    void INetworkViewListener.OnWriteState(StateWriter writer)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        foreach (INetworkSerializable observed in SceneObject.GetComponents<INetworkSerializable>())
        {
            observed.OnWriteState(writer);
        }
    }

    void INetworkViewListener.OnReadState(StateReader reader)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        foreach (INetworkSerializable observed in SceneObject.GetComponents<INetworkSerializable>())
        {
            observed.OnReadState(reader);
        }
    }

    private static bool TryConvert(RoomValue value, Type type, out object? result)
    {
        result = value.ToObject();
        if (result is null)
        {
            return !type.IsValueType;
        }
        return type.IsInstanceOfType(result);
    }

    private static void Log(string message) => Vantor.Engine.Services.Log.Warning("NetworkView - " + message);
}
