using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Audio;

/// <summary>
/// The ears of the scene, normally on the main camera. The first live listener is used; with none, the main
/// camera's pose is, and with no camera either, 3D sources are heard as if at the listener.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global output level 0..1 applied to every source.</summary>
    public static float Volume
    {
        get => GameEngine.Current.Audio.ListenerVolume;
        set => GameEngine.Current.Audio.ListenerVolume = value;
    }

    internal override void OnLive() => SceneObject.Engine?.Audio.Add(this);

    internal override void OnNotLive() => SceneObject.Engine?.Audio.Remove(this);
}
