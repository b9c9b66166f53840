using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Multiplayer;

namespace Vantor.Vehicle;

/// <summary>
/// The handlers behind the in-level on-screen controls (and the desktop keys that press them), and tilt steering.
/// Lives on the in-level controls object below the UI parent; the most recently created one is <see cref="Instance"/>.
/// Controls write the five driving axes; the car's input bridge reads them once per frame.
/// </summary>
public sealed class GenericInput : Behaviour
{
    public string throttleAxis = DrivingAxes.Throttle;
    public string steeringAxis = DrivingAxes.Steering;
    public string handbrakeAxis = DrivingAxes.Handbrake;
    public string jetAxis = DrivingAxes.Jets;
    public string airbrakeAxis = DrivingAxes.AirBrake;

    public GameState? gameState;
    public VantorController? playerController;

    /// <summary>The selected control layout steers by tilt (its name contains "Accelerometer").</summary>
    public bool isUsingAccelerometer;

    /// <summary>The jet-mode handbrake control is held.</summary>
    public bool isJetOnlyHandbrakePressed;

    public static GenericInput? Instance => EngineSlot<GenericInput>.Value;

    public void OnLeftPress(BaseEventData? data = null) => VirtualInput.SetAxis(steeringAxis, -1f);

    public void OnLeftRelease(BaseEventData? data = null) => VirtualInput.SetAxis(steeringAxis, 0f);

    public void OnRightPress(BaseEventData? data = null) => VirtualInput.SetAxis(steeringAxis, 1f);

    public void OnRightRelease(BaseEventData? data = null) => VirtualInput.SetAxis(steeringAxis, 0f);

    public void OnThrottlePress(BaseEventData? data = null) => VirtualInput.SetAxis(throttleAxis, 1f);

    public void OnThrottleRelease(BaseEventData? data = null) => VirtualInput.SetAxis(throttleAxis, 0f);

    public void OnBreakPress(BaseEventData? data = null) => VirtualInput.SetAxis(throttleAxis, -1f);

    public void OnBreakRelease(BaseEventData? data = null) => VirtualInput.SetAxis(throttleAxis, 0f);

    public void OnJetsPress(BaseEventData? data = null)
    {
        VirtualInput.SetAxis(throttleAxis, 1f);
        VirtualInput.SetAxis(jetAxis, 1f);
    }

    public void OnJetsRelease(BaseEventData? data = null)
    {
        VirtualInput.SetAxis(throttleAxis, 0f);
        VirtualInput.SetAxis(jetAxis, 0f);
    }

    public void OnHandbrakePress(BaseEventData? data = null) => VirtualInput.SetAxis(handbrakeAxis, 1f);

    public void OnHandbrakeRelease(BaseEventData? data = null) => VirtualInput.SetAxis(handbrakeAxis, 0f);

    /// <summary>The axes follow each physics step while held (see <see cref="OnPhysicsStep"/>).</summary>
    public void OnJetOnlyHandbrakePress(BaseEventData? data = null) => isJetOnlyHandbrakePressed = true;

    public void OnJetOnlyHandbrakeRelease(BaseEventData? data = null)
    {
        isJetOnlyHandbrakePressed = false;
        VirtualInput.SetAxis(handbrakeAxis, 0f);
        VirtualInput.SetAxis(airbrakeAxis, 0f);
        VirtualInput.SetAxis(throttleAxis, 0f);
    }

    /// <summary>The reset button: the car back on its last safe level pose (see <see cref="LevelState.RestoreSafePose"/>).</summary>
    public void OnResetCarPress(BaseEventData? data = null) =>
        SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>()?.RestoreSafePose();

    /// <summary>
    /// Opens the pause menu in place of these controls; pauses first unless in an online race, where the game goes on.
    /// </summary>
    public void OnPausePress(BehaviourCaller? pauseMenu)
    {
        if (pauseMenu is null || pauseMenu.IsDestroyed)
        {
            // Pausing with no menu to come back through would leave the game stuck.
            Log.Warning("GenericInput - No pause menu to open");
            return;
        }
        if (!PlayerNetwork.IsConnectedAndReady)
        {
            State.Pause();
        }
        pauseMenu.Activate(SceneObject);
    }

    /// <summary>Shows or hides the info overlay; offline it pauses on the way in and resumes on the way out.</summary>
    public void ToggleInfo(SceneObject? infoOverlay)
    {
        if (!PlayerNetwork.IsConnectedAndReady)
        {
            if (State.IsPaused)
            {
                State.Resume();
            }
            else
            {
                State.Pause();
            }
        }
        infoOverlay?.SetActive(!infoOverlay.ActiveInHierarchy);
    }

    /// <summary>Opens the video of the level being played, when the level has one.</summary>
    public void YoutubeLink()
    {
        string? url = Settings.Instance.GetYoutubeUrl(SceneManager.ActiveSceneName);
        if (!string.IsNullOrEmpty(url))
        {
            App.OpenUrl(url);
        }
    }

    private GameState State => gameState ??= GameState.Instance;

    protected override void OnCreated()
    {
        gameState = GameState.Instance;
        EngineSlot<GenericInput>.Value = this;
    }

    protected override void OnEnabled()
    {
        // Read afresh each time, so a layout chosen in the options applies when the controls next come on.
        isUsingAccelerometer = Settings.Instance.SelectedUi.Contains("Accelerometer", StringComparison.Ordinal);
    }

    protected override void Start()
    {
        playerController = SceneObject.FindWithTag("Player")?.GetComponent<VantorController>();
    }

    protected override void OnPhysicsStep()
    {
        if (isUsingAccelerometer)
        {
            // Unscaled, in g: the drive model clamps it to full lock. A desktop has no accelerometer; its stand-in is
            // tilted by the steer keys and the stick.
            RawInput raw = GameEngine.Current.RawInput;
            float tilt = raw.AccelerometerPresent ? raw.Acceleration.X : DesktopControls.Instance is { IsDestroyed: false } desktop ? desktop.Tilt.X : 0f;
            VirtualInput.SetAxis(steeringAxis, tilt);
        }
        if (isJetOnlyHandbrakePressed && playerController is { IsDestroyed: false } car)
        {
            JetModeBrake.Apply(car, throttleAxis, handbrakeAxis, airbrakeAxis);
        }
    }
}
