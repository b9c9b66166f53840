using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Vehicle;

/// <summary>The input bridge on the car: each frame update it reads the five virtual axes and drives the controller, jets first.</summary>
public sealed class UserInputHandler : Behaviour
{
    private VantorController? carController;
    private float jets;
    private float airbrake;
    private float horizontal;
    private float vertical;
    private float handbrake;

    /// <summary>Sets the five driving axes to 0.</summary>
    public void ResetInput()
    {
        VirtualInput.SetAxis(DrivingAxes.Jets, 0f);
        VirtualInput.SetAxis(DrivingAxes.AirBrake, 0f);
        VirtualInput.SetAxis(DrivingAxes.Steering, 0f);
        VirtualInput.SetAxis(DrivingAxes.Throttle, 0f);
        VirtualInput.SetAxis(DrivingAxes.Handbrake, 0f);
    }

    protected override void OnCreated()
    {
        // The jet impulse is per frame, so its strength depends on a fixed frame rate.
        Time.VSyncCount = 0;
        Time.TargetFrameRate = 60;
        carController = GetComponent<VantorController>();
        ResetInput();
    }

    protected override void Update()
    {
        jets = VirtualInput.GetAxis(DrivingAxes.Jets);
        airbrake = VirtualInput.GetAxis(DrivingAxes.AirBrake);
        horizontal = VirtualInput.GetAxis(DrivingAxes.Steering);
        vertical = VirtualInput.GetAxis(DrivingAxes.Throttle);
        handbrake = VirtualInput.GetAxis(DrivingAxes.Handbrake);
        carController!.JetTurbines(jets, airbrake);
        carController.Move(horizontal, vertical, vertical, handbrake);
    }
}
