using System.Numerics;

namespace Vantor.Content;

/// <summary>Where a body style puts the parts other pieces of the car hang on (car axes; right-hand side for pairs).</summary>
internal sealed record BodyLayout(
    Vector3 CabinCentre,
    Vector3 CabinSize,
    float CabinTop,
    Vector3[] Nozzles,
    float NozzleRadius,
    Vector3 TailLight,
    Vector3 FlapHinge,
    Vector3 FlapSize);
