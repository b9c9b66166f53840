/*
 * Holds the steps that Move runs in a fixed order: steer helper, drive, brakes, revs, gears,
 * downforce, skid effects and traction control. They share the wheel arrays, the gear state and
 * currentTorque. Two results carry over to the next step: the gear picked after the revs are
 * computed, and the torque that traction control adjusts after the wheels have been driven. The
 * loops expect four wheels, with matching indices in wheelColliders and wheelEffects.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Timing;

namespace Vantor.Vehicle;

public partial class VantorController
{
    private static float CurveFactor(float x) => 1f - ((1f - x) * (1f - x));

    private static float ULerp(float from, float to, float t) => ((1f - t) * from) + (t * to);

    private float Yaw => Transform.EulerAngles.Y;

    /// <summary>
    /// Needs all four wheels grounded. In the air oldRotation stays at the last grounded yaw, so
    /// the first step after landing compares against that.
    /// </summary>
    private void SteerHelper(float steering)
    {
        if (!AnyWheelTouchingGround())
        {
            return;
        }
        if (rigidBody!.AngularVelocity.Length() < 7f && !GameState.Instance.IsPaused)
        {
            // The torque gain grows with speed in mph: 1 up to 10 mph, 3 at 30, and 5 from 50 on.
            float k = Mathx.Clamp(CurrentSpeed / 10f, 1f, 5f);
            rigidBody.AddTorque(Vector3.UnitY * (k * steering * slideHelper), ForceMode.Acceleration);
        }
        float yaw = Yaw;
        // A yaw that wrapped past 0/360 shows as a jump of 10 or more and is left alone.
        if (MathF.Abs(oldRotation - yaw) < 10f)
        {
            // Turns the velocity by a share of the heading change: yaw going from 90 to 92 with
            // steerHelper 0.5 swings it by 1 degree.
            float turn = (yaw - oldRotation) * steerHelper;
            rigidBody.Velocity = Vector3.Transform(rigidBody.Velocity, Mathx.AngleAxis(turn, Vector3.UnitY));
        }
        oldRotation = Yaw;
    }

    private void ApplyDrive(float acceleration, float footbrake)
    {
        switch (carDriveType)
        {
            case CarDriveType.FourWheelDrive:
                // The torque is split over the driven wheels: 2000 at half acceleration gives 250
                // on each of four, or 500 on each of two in the other drive types.
                float quarter = currentTorque * 0.25f * acceleration;
                for (int i = 0; i < 4; i++)
                {
                    wheelColliders[i].MotorTorque = quarter;
                    wheelColliders[i].BrakeTorque = 0f;
                }
                break;
            case CarDriveType.FrontWheelDrive:
                wheelColliders[0].MotorTorque = wheelColliders[1].MotorTorque = currentTorque * 0.5f * acceleration;
                break;
            case CarDriveType.RearWheelDrive:
                wheelColliders[2].MotorTorque = wheelColliders[3].MotorTorque = currentTorque * 0.5f * acceleration;
                break;
        }

        for (int i = 0; i < 4; i++)
        {
            // Footbrake input brakes when the car moves above 5 mph within 50 degrees of its nose.
            // Otherwise it reverses on all four wheels, replacing the motor torque set above.
            if (CurrentSpeed > 5f && Mathx.Angle(Transform.Forward, rigidBody!.Velocity) < 50f)
            {
                wheelColliders[i].BrakeTorque = brakeTorque * footbrake;
            }
            else if (footbrake > 0f)
            {
                wheelColliders[i].MotorTorque = -(reverseTorque * footbrake);
            }
        }
    }

    /// <summary>
    /// Must follow ApplyDrive, which rewrites brake torques and would undo the handbrake on the
    /// rear wheels. With neither brake applied, any torque left over is cleared from all wheels.
    /// </summary>
    private void ApplyBrake(float footbrake, float handbrake)
    {
        if (handbrake > 0f)
        {
            float hold = maxHandbrakeTorque * handbrake;
            wheelColliders[2].BrakeTorque = hold;
            wheelColliders[3].BrakeTorque = hold;
            return;
        }
        if (footbrake <= 0f && Array.Exists(wheelColliders, w => w.BrakeTorque > 0f))
        {
            foreach (WheelCollider wheel in wheelColliders)
            {
                wheel.BrakeTorque = 0f;
            }
        }
    }

    /// <summary>
    /// Position within the current gear's speed band, approached gradually. With 5 gears and a top
    /// speed of 200, gear 2 spans 80 to 120 mph, so 100 mph aims at 0.5.
    /// </summary>
    private void CalculateGearFactor()
    {
        float b = 1f / noOfGears;
        float s = MathF.Abs(CurrentSpeed / topspeed);
        float target = Mathx.InverseLerp(b * gearNum, b * (gearNum + 1), s);
        gearFactor = Mathx.Lerp(gearFactor, target, Time.DeltaTime * 5f);
    }

    private void CalculateRevs()
    {
        CalculateGearFactor();
        // Higher gears start at higher revs. With 5 gears and revRangeBoundary 1, gear 2 gives g =
        // 0.4, low = 0.64 and high = 1, so a gearFactor of 0.5 yields 0.82.
        float g = gearNum / (float)noOfGears;
        float low = ULerp(0f, revRangeBoundary, CurveFactor(g));
        float high = ULerp(revRangeBoundary, 1f, g);
        Revs = ULerp(low, high, gearFactor);
    }

    /// <summary>
    /// Shifts at most one gear per step and keeps gearNum within 0 to noOfGears - 1. The strict
    /// comparisons leave the gear alone exactly on a band edge.
    /// </summary>
    private void GearChanging()
    {
        float s = MathF.Abs(CurrentSpeed / topspeed);
        float down = 1f / noOfGears * gearNum;
        float up = 1f / noOfGears * (gearNum + 1);
        if (gearNum > 0 && s < down)
        {
            gearNum--;
        }
        else if (s > up && gearNum < noOfGears - 1)
        {
            gearNum++;
        }
    }

    private void AddDownForce()
    {
        Rigidbody body = wheelColliders[0].AttachedRigidbody!;
        // Pushes along the car's own down axis, not the world's, and grows with speed: 30 m/s with
        // a downforce of 100 gives 3000.
        body.AddForce(-Transform.Up * downforce * body.Velocity.Length());
    }

    private void CheckForWheelSpin()
    {
        for (int i = 0; i < 4; i++)
        {
            wheelColliders[i].GetGroundHit(out WheelHit hit);
            CarWheelEffects effects = wheelEffects[i];
            if (MathF.Abs(hit.ForwardSlip) >= slipLimit || MathF.Abs(hit.SidewaysSlip) >= slipLimit)
            {
                effects.EmitTyreSmoke();
                // Lets one skid sound play at a time. Once that wheel grips again and stops it,
                // another slipping wheel can start its own.
                if (!AnySkidSoundPlaying())
                {
                    effects.PlayAudio();
                }
            }
            else
            {
                if (effects.PlayingAudio)
                {
                    effects.StopAudio();
                }
                effects.EndSkidTrail();
            }
        }
    }

    private bool AnySkidSoundPlaying()
    {
        for (int i = 0; i < 4; i++)
        {
            if (wheelEffects[i].PlayingAudio)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Calls AdjustTorque once per driven wheel, so the shared torque can move four times a step
    /// with four-wheel drive and twice otherwise.
    /// </summary>
    private void TractionControl()
    {
        WheelHit hit;
        switch (carDriveType)
        {
            case CarDriveType.FourWheelDrive:
                for (int i = 0; i < 4; i++)
                {
                    wheelColliders[i].GetGroundHit(out hit);
                    AdjustTorque(hit.ForwardSlip);
                }
                break;
            case CarDriveType.RearWheelDrive:
                wheelColliders[2].GetGroundHit(out hit);
                AdjustTorque(hit.ForwardSlip);
                wheelColliders[3].GetGroundHit(out hit);
                AdjustTorque(hit.ForwardSlip);
                break;
            case CarDriveType.FrontWheelDrive:
                wheelColliders[0].GetGroundHit(out hit);
                AdjustTorque(hit.ForwardSlip);
                wheelColliders[1].GetGroundHit(out hit);
                AdjustTorque(hit.ForwardSlip);
                break;
        }
    }

    private void AdjustTorque(float forwardSlip)
    {
        // The slip is signed, so negative slip counts as grip and raises the torque. Since a cut
        // needs a torque of at least 0, it can dip below zero by one cut at most: with
        // tractionControl 1, 3 falls to -7 and the next call brings it back to 3.
        if (forwardSlip >= slipLimit && currentTorque >= 0f)
        {
            currentTorque -= 10f * tractionControl;
        }
        else
        {
            currentTorque += 10f * tractionControl;
            if (currentTorque > fullTorqueOverAllWheels)
            {
                currentTorque = fullTorqueOverAllWheels;
            }
        }
    }

    /// <summary>
    /// Returns true only if all four wheels have contact; a near-zero hit normal is taken as no
    /// contact, and one such wheel gives false.
    /// </summary>
    private bool AnyWheelTouchingGround()
    {
        for (int i = 0; i < 4; i++)
        {
            wheelColliders[i].GetGroundHit(out WheelHit hit);
            if (hit.Normal.LengthSquared() < 1e-10f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Tests orientation alone, so a level car in mid-air passes too.
    /// </summary>
    private bool CarIsHorizontalOnGround() => Vector3.Dot(Transform.Up, Vector3.UnitY) > 0.98f;

    /// <summary>
    /// True when the up axis lies within about 53 degrees of straight down; a car resting on its
    /// side gives 0 and does not count.
    /// </summary>
    private bool CarIsFlippedOver() => Vector3.Dot(Transform.Up, -Vector3.UnitY) > 0.6f;
}
