using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Vehicle;

/// <summary>Opens the air-brake flaps (animator parameter "Breaking") while the air-brake axis is on, at any speed.</summary>
public sealed class AirBrakeAnimation : Behaviour
{
    public const string BreakingParameter = "Breaking";

    public Animator? airBrakes;

    protected override void Start()
    {
        airBrakes = GetComponent<Animator>();
    }

    protected override void Update()
    {
        airBrakes?.SetBool(BreakingParameter, VirtualInput.GetAxis(DrivingAxes.AirBrake) > 0f);
    }
}
