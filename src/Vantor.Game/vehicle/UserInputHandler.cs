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
        VirtualInput.SetAxis("Fire1", 0f);
        VirtualInput.SetAxis("Fire2", 0f);
        VirtualInput.SetAxis("Horizontal", 0f);
        VirtualInput.SetAxis("Vertical", 0f);
        VirtualInput.SetAxis("Jump", 0f);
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
        jets = VirtualInput.GetAxis("Fire1");
        airbrake = VirtualInput.GetAxis("Fire2");
        horizontal = VirtualInput.GetAxis("Horizontal");
        vertical = VirtualInput.GetAxis("Vertical");
        handbrake = VirtualInput.GetAxis("Jump");
        carController!.JetTurbines(jets, airbrake);
        carController.Move(horizontal, vertical, vertical, handbrake);
    }
}
