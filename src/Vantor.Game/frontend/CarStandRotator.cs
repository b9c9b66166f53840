using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Frontend;

/// <summary>
/// The car stand's turntable: each swipe turns it a fixed angle in the swipe's direction. It turns about its own
/// forward axis, so it is placed with that axis pointing up and its yaw is the heading of its up axis.
/// </summary>
public sealed class CarStandRotator : Behaviour
{
    /// <summary>Degrees within which a turn counts as finished.</summary>
    public const float ArrivalWindow = 0.7f;

    /// <summary>Degrees per swipe.</summary>
    public float angle = 45f;

    /// <summary>Degrees per second; its sign is set per turn.</summary>
    public float speed = 120f;
    public float initialSpeed;
    public float startRotration;
    public float targetRotation;

    /// <summary>A turn is in progress.</summary>
    public bool ShouldRotate { get; private set; }

    /// <summary>Where the current turn ends, normalised once into 0..360.</summary>
    public float TargetRotation
    {
        get => targetRotation;
        private set => targetRotation = NormaliseOnce(value);
    }

    /// <summary>The turntable's heading about the world's up axis, 0..360 degrees.</summary>
    public float Yaw
    {
        get
        {
            Vector3 up = Transform.Up;
            float degrees = MathF.Atan2(up.X, up.Z) * (180f / MathF.PI);
            return degrees < 0f ? degrees + 360f : degrees;
        }
    }

    /// <summary>One step into 0..360: above 360 loses 360, below 0 gains 360.</summary>
    public static float NormaliseOnce(float degrees) => degrees > 360f ? degrees - 360f : degrees < 0f ? degrees + 360f : degrees;

    /// <summary>Starts a turn in the direction of the sign of the drag (zero turns the positive way); ignored while turning.</summary>
    public void Rotate(float horizontalDifference)
    {
        if (ShouldRotate)
        {
            return;
        }
        ShouldRotate = true;
        float s = horizontalDifference >= 0f ? 1f : -1f;
        startRotration = Yaw;
        TargetRotation = Yaw + (s * angle);
        speed = s * MathF.Abs(speed);
    }

    protected override void Start()
    {
        initialSpeed = speed;
        startRotration = Yaw;
        TargetRotation = Yaw;
        ShouldRotate = false;
    }

    protected override void OnPhysicsStep()
    {
        // Measured the short way round, so a target of 360 is reached at a sampled 0 too.
        ShouldRotate = MathF.Abs(Mathx.DeltaAngle(startRotration, targetRotation)) > ArrivalWindow;
        if (ShouldRotate)
        {
            Transform.Rotate(Vector3.UnitZ, Time.FixedDeltaTime * speed, Space.Self);
            startRotration = Yaw;
        }
        else
        {
            speed = initialSpeed;
        }
    }
}
