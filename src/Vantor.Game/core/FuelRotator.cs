using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Core;

/// <summary>Spins a fuel canister a fixed angle per frame (also while paused), in a random direction.</summary>
public sealed class FuelRotator : Behaviour
{
    /// <summary>Degrees per frame about the canister's own up axis.</summary>
    public float rotationSpeed;

    protected override void Start() => rotationSpeed = Rng.Range(0, 2) == 1 ? -0.3f : 0.3f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, rotationSpeed, Space.Self);
}
