using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;

namespace Vantor.Vehicle;

public partial class VantorController
{
    /// <summary>Forward speed (m/s) above which the air brake acts; the brake-or-reverse controls switch at it too.</summary>
    public const float AirBrakeMinSpeed = 5f;

    /// <summary>
    /// One jet and air-brake step: any positive <paramref name="jets"/> adds the full forward impulse and brightens the
    /// flames; the air brake raises the body's drag while the car rolls forwards faster than 5 m/s.
    /// </summary>
    public void JetTurbines(float jets, float airbrake)
    {
        if (jets > 0f)
        {
            rigidBody!.AddRelativeForce(new Vector3(0f, 0f, jetThrustForce), ForceMode.Impulse);
            foreach (ParticleSystem flame in afterburners)
            {
                flame.StartColor = Palette.Lerp(flame.StartColor, afterburnerFullThrottle, 0.03f);
            }
        }
        else
        {
            foreach (ParticleSystem flame in afterburners)
            {
                flame.StartColor = Palette.Lerp(flame.StartColor, afterburnerResting, 0.2f);
            }
        }

        if (airbrake > 0f && ZVelocity > AirBrakeMinSpeed)
        {
            rigidBody!.Drag = airBrakeDrag;
        }
        else if (rigidBody!.Drag > initialDrag)
        {
            rigidBody.Drag = initialDrag;
        }
    }
}
