namespace Vantor.Vehicle;

/// <summary>What a key, gamepad button or stick does on the desktop; the name is also its preference key's suffix.</summary>
public enum ControlAction
{
    SteerLeft,
    SteerRight,
    Throttle,
    Brake,
    Jets,
    Handbrake,
    JetHandbrake,
    Pause,
    Info,
    ResetCar,
}
