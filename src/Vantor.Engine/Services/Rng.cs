using Vantor.Engine.Timing;

namespace Vantor.Engine.Services;

/// <summary>Static access to the running engine's random source.</summary>
public static class Rng
{
    public static float Value => GameEngine.Current.Random.Value;

    public static int Range(int min, int maxExclusive) => GameEngine.Current.Random.Range(min, maxExclusive);

    public static float Range(float min, float max) => GameEngine.Current.Random.Range(min, max);
}
