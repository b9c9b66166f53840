using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Timing;

namespace Vantor.Engine;

public sealed partial class GameEngine
{
    /// <summary>Audio sources, the listener and the software mixer; the host (or a test) pulls mixed frames from it.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    /// <summary>What the host draws: cameras, renderers, particles, trails, per-scene render settings.</summary>
    public RenderWorld Rendering { get; private set; } = null!;

    partial void InitialiseAudio()
    {
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld(this);
    }

    partial void DisposeAudio() => Audio.Dispose();

    // After the host drew: particles and trails advance on scaled time (paused games freeze them); audio follows
    // unscaled time, as the game mutes its own sounds when it pauses.
    partial void FinishFrame()
    {
        Rendering.EndFrame(Clock.FrameDeltaTime);
        Audio.EndFrame(Clock.UnscaledDeltaTime);
    }
}
