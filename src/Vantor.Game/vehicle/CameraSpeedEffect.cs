using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Vehicle;

/// <summary>
/// Widens the camera's view while the virtual button "Fire1" is held (the jets controls press it), easing a tenth
/// of the way each frame.
/// </summary>
public sealed class CameraSpeedEffect : Behaviour
{
    public Camera? camera;
    public float startingFov;

    /// <summary>Field of view (degrees) while the button is held.</summary>
    public float speedFov = 75f;

    public float interpolationSpeed = 0.1f;

    protected override void OnCreated()
    {
        camera = GetComponentInChildren<Camera>();
        if (camera is not null)
        {
            startingFov = camera.FieldOfView;
        }
    }

    protected override void Update()
    {
        if (camera is null)
        {
            return;
        }
        float target = VirtualInput.GetButton(DrivingAxes.Jets) ? speedFov : startingFov;
        camera.FieldOfView = Mathx.Lerp(camera.FieldOfView, target, interpolationSpeed);
    }
}
