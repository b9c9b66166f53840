namespace Vantor.Engine.Services;

/// <summary>
/// A source of queued messages the engine delivers on the main thread once per frame, in the input phase.
/// The room client registers one; the engine knows nothing else about it.
/// </summary>
public interface IMessagePump
{
    /// <summary>Delivers queued messages; must stop at once, even mid-batch, while the pump's hold is set.</summary>
    void Pump();

    /// <summary>Called after a scene load's scene-loaded listeners ran; a pump that held its queue for the load releases it.</summary>
    void SceneLoadCompleted();
}
