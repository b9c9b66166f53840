using Vantor.Engine.Audio;

namespace Vantor.Content;

/// <summary>The four engine loops of one engine note.</summary>
public sealed record EngineClips(AudioClip LowAcceleration, AudioClip LowDeceleration, AudioClip HighAcceleration, AudioClip HighDeceleration);
