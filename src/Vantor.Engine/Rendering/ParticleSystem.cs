using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// CPU particles in world space: emitted from the object's position into a cone around its forward axis, they
/// move, slow, fall, grow and fade, and die at the end of their lifetime. Playing, it emits
/// <see cref="EmissionRate"/> per second; stopped, it still emits what <see cref="Emit"/> asks for, and particles
/// already out live on. Advances at the end of each frame on scaled time, so a paused game freezes it. Random
/// draws come from the engine's particle stream, so runs repeat exactly.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal Particle[] particles = Array.Empty<Particle>();
        internal int count;
        internal bool playing;
        internal bool awoken;
        internal float emissionDebt;
    }

    internal readonly State state = new();

    private float startSize = 0.5f;
    private float startSpeed = 2f;
    private float startLifetime = 1f;
    private float emissionRate = 10f;
    private float coneAngle = 15f;
    private int maxParticles = 1000;

    /// <summary>Colour of newly emitted particles (read and written by effects such as the afterburner flames).</summary>
    public Vector4 StartColor { get; set; } = Palette.White;

    /// <summary>Edge length of a new particle in metres.</summary>
    public float StartSize
    {
        get => startSize;
        set => startSize = NonNegative(value, startSize);
    }

    /// <summary>Speed of a new particle in metres per second.</summary>
    public float StartSpeed
    {
        get => startSpeed;
        set => startSpeed = NonNegative(value, startSpeed);
    }

    /// <summary>Seconds a particle lives (each one varies by up to <see cref="LifetimeVariation"/> of it).</summary>
    public float StartLifetime
    {
        get => startLifetime;
        set => startLifetime = float.IsFinite(value) && value > 0f ? value : startLifetime;
    }

    /// <summary>Random spread of lifetime and speed as a fraction (0 = every particle the same).</summary>
    public float LifetimeVariation { get; set; } = 0.2f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = NonNegative(value, emissionRate);
    }

    /// <summary>Half-angle in degrees of the emission cone around the object's forward axis (180 = all directions).</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set => coneAngle = float.IsFinite(value) ? Mathx.Clamp(value, 0f, 180f) : coneAngle;
    }

    /// <summary>Multiplier of gravity (9.81 m/s² downwards); negative values make smoke rise.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Whether alpha falls linearly to 0 over a particle's life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Most particles alive at once; further emissions are dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => state.playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => state.playing || state.count > 0;

    public int ParticleCount => state.count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => state.particles.AsSpan(0, state.count);

    public void Play()
    {
        state.playing = true;
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        state.playing = false;
        state.emissionDebt = 0f;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => state.count = 0;

    /// <summary>Emits <paramref name="particleCount"/> particles now from the object's current pose (only while the object is active).</summary>
    public void Emit(int particleCount)
    {
        // Particles age on scaled time: what a paused game emitted would pile up unaged.
        if (!IsLive || particleCount <= 0 || SceneObject.Engine?.Clock.TimeScale <= 0f)
        {
            return;
        }
        RandomSource random = Engine.Rendering.Random;
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < particleCount && state.count < maxParticles; i++)
        {
            EnsureCapacity(state.count + 1);
            float variation = Mathx.Clamp01(LifetimeVariation);
            float lifetime = startLifetime * (1f + random.Range(-variation, variation));
            float speed = startSpeed * (1f + random.Range(-variation, variation));
            Vector3 direction = Vector3.Transform(ConeDirection(random, coneAngle), rotation);
            state.particles[state.count++] = new Particle
            {
                Position = origin,
                Velocity = direction * speed,
                StartColor = StartColor,
                Color = StartColor,
                StartSize = startSize,
                Size = startSize,
                Age = 0f,
                Lifetime = MathF.Max(lifetime, 1e-3f),
            };
        }
    }

    internal override void OnLive()
    {
        SceneObject.Engine?.Rendering.Add(this);
        if (!state.awoken)
        {
            state.awoken = true;
            if (PlayOnAwake)
            {
                state.playing = true;
            }
        }
    }

    internal override void OnNotLive() => SceneObject.Engine?.Rendering.Remove(this);

    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        Vector3 gravity = new(0f, -9.81f * GravityModifier, 0f);
        float keep = MathF.Max(0f, 1f - (Drag * dt));
        int alive = 0;
        for (int i = 0; i < state.count; i++)
        {
            ref Particle p = ref state.particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity = (p.Velocity + (gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * Mathx.LerpUnclamped(1f, EndSizeFactor, life);
            p.Color = FadeOut ? Palette.WithAlpha(p.StartColor, p.StartColor.W * (1f - life)) : p.StartColor;
            state.particles[alive++] = p;
        }
        state.count = alive;
        if (state.playing)
        {
            state.emissionDebt += emissionRate * dt;
            int due = (int)state.emissionDebt;
            state.emissionDebt -= due;
            Emit(due);
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (state.particles.Length < needed)
        {
            Array.Resize(ref state.particles, Math.Min(Math.Max(16, state.particles.Length * 2), Math.Max(needed, maxParticles)));
        }
    }

    private static Vector3 ConeDirection(RandomSource random, float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(halfAngleDegrees * Mathx.Deg2Rad);
        float z = random.Range(cosMax, 1f);
        float phi = random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static float NonNegative(float value, float fallback) => float.IsFinite(value) && value >= 0f ? value : fallback;
}
