using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>
/// A wheel's ground contact. Slips are dimensionless: forward slip is (wheel surface speed - ground speed) over the
/// ground speed (at least 1 m/s), positive while the wheel spins faster than the ground (driving wheelspin), negative
/// while it turns slower (braking, locked wheels); sideways slip is the sideways sliding speed over the same
/// forward speed (about the slip angle in radians), positive when the tyre slides towards the wheel's right.
/// Peak grip sits near 0.2 on both; beyond about 0.3 the tyre is visibly sliding.
/// </summary>
public readonly record struct WheelHit(
    Vector3 Point,
    Vector3 Normal,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float Force,
    float ForwardSlip,
    float SidewaysSlip,
    Collider? Collider);
