namespace Vantor.Engine.Physics;

/// <summary>
/// Tyre grip as a function of slip: rises smoothly from 0 to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, then falls to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays
/// there. Values are friction coefficients (force over normal load), multiplied by <see cref="Stiffness"/>.
/// </summary>
public readonly record struct WheelFrictionCurve(
    float ExtremumSlip,
    float ExtremumValue,
    float AsymptoteSlip,
    float AsymptoteValue,
    float Stiffness)
{
    /// <summary>Default forward curve: peak grip 1.0 at slip 0.2, sliding grip 0.75 from slip 0.8.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.2f, 1f, 0.8f, 0.75f, 1f);

    /// <summary>Default sideways curve: peak grip 1.0 at slip 0.2, sliding grip 0.8 from slip 0.6.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.6f, 0.8f, 1f);

    /// <summary>Grip coefficient at a slip magnitude (the sign of <paramref name="slip"/> is ignored).</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float value;
        if (s <= es)
        {
            float x = s / es;
            value = ExtremumValue * x * (2f - x);
        }
        else if (s >= AsymptoteSlip || AsymptoteSlip <= es)
        {
            value = AsymptoteValue;
        }
        else
        {
            float t = (s - es) / (AsymptoteSlip - es);
            t = t * t * (3f - (2f * t));
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * t);
        }
        return value * Stiffness;
    }
}
