using System.Numerics;
using Vantor.Ads;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Multiplayer;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Vehicle;

namespace Vantor.Core;

/// <summary>
/// The referee of one level, on the scene object named "LevelState": counts canisters against the number needed,
/// runs the countdown, ends the level in game over or level complete and, in single player, puts a car that has
/// lain flipped for too long back on its last level pose. Its decisions run once per physics step.
/// </summary>
public sealed class LevelState : Behaviour
{
    public const string ObjectName = "LevelState";

    /// <summary>Seconds the car must lie flipped, not on all four wheels, before it is restored.</summary>
    public float restoreFlippedCarTime = 5.0f;

    /// <summary>The car is restored only below this speed (miles per hour).</summary>
    public float maxSpeedToRestore = 5.0f;

    /// <summary>Whether the countdown runs; the time display turns it on.</summary>
    public bool levelIsTimed;

    /// <summary>Canisters that complete the level; 0 means the scene's canisters are counted at creation.</summary>
    public int completionScore;

    /// <summary>The level's finish line, if it has one.</summary>
    public FinishLineController? finishLineController;

    private SceneObject? player;
    private VantorController? playerController;
    private Vector3 lastSafePlayerPosition;
    private Quaternion lastSafePlayerRotation;
    private bool hasSafePose;
    private SceneObject? uiParent;
    private SceneObject? uiCanvas;
    private SceneObject? _levelCompleteMenu;
    private SceneObject? _pauseMenu;
    private Button? _continueButton;
    private Text? _continueButtonText;
    private GameState? gameState;
    private bool timeIsOver;
    private float flippedOverTime;
    private int currentScore;

    /// <summary>Finishing position shown at the end of a race.</summary>
    public int currentPosition;

    /// <summary>Remaining seconds of the countdown.</summary>
    public float LevelTime { get; set; }

    /// <summary>How the attempt has ended so far (the headless runner and the bot report it); not part of the rules.</summary>
    public LevelOutcome Outcome { get; private set; }

    public int CurrentScore
    {
        get => currentScore;
        set
        {
            currentScore = value;
            if (PlayerNetwork.IsConnectedAndReady)
            {
                RoomClient client = PlayerNetwork.Client!;
                client.LocalPlayer.SetCustomProperties(new PropertyTable
                {
                    ["score"] = value,
                    ["time"] = client.ServerTime,
                });
            }
        }
    }

    public int CompletionScore
    {
        get => completionScore;
        set => completionScore = value;
    }

    public bool LevelIsTimed
    {
        get => levelIsTimed;
        set => levelIsTimed = value;
    }

    /// <summary>The local player's car (tag "Player").</summary>
    public SceneObject? Player
    {
        get
        {
            if (player is null || player.IsDestroyed)
            {
                player = SceneObject.FindWithTag("Player");
                if (player is not null && !hasSafePose)
                {
                    // The spawn pose is the first safe pose, so an early restore never uses a zero rotation.
                    RecordSafePose(player);
                }
            }
            return player;
        }
    }

    public VantorController? PlayerController
    {
        get
        {
            if (playerController is null || playerController.IsDestroyed)
            {
                playerController = Player?.GetComponent<VantorController>();
            }
            return playerController;
        }
    }

    public SceneObject? UiParent => Live(ref uiParent, () => SceneObject.FindWithTag("UiParent"));

    public SceneObject? UiCanvas => Live(ref uiCanvas, () => UiParent?.FindChild("UiCanvas"));

    public SceneObject? LevelCompleteMenu => Live(ref _levelCompleteMenu, () => UiParent?.FindDescendant("LevelCompleteCanvas"));

    public SceneObject? PauseMenu => Live(ref _pauseMenu, () => UiParent?.FindDescendant("PauseMenuCanvas"));

    public Button? ContinueButton
    {
        get
        {
            if (_continueButton is null || _continueButton.IsDestroyed)
            {
                _continueButton = PauseMenu is { } menu
                    ? Array.Find(menu.GetComponentsInChildren<Button>(), b => b.SceneObject.Name == "Continue")
                    : null;
            }
            return _continueButton;
        }
    }

    public Text? ContinueButtonText
    {
        get
        {
            if (_continueButtonText is null || _continueButtonText.IsDestroyed)
            {
                _continueButtonText = ContinueButton?.GetComponentInChildren<Text>();
            }
            return _continueButtonText;
        }
    }

    /// <summary>Adds the bonus time of a canister, then one point.</summary>
    public void FuelCollected()
    {
        LevelTime += Settings.Instance.FuelCollectBonusTime;
        CurrentScore = currentScore + 1;
    }

    /// <summary>Completes the level when the canister count is reached.</summary>
    public void CheckLevelCompletion()
    {
        if (completionScore != 0 && completionScore == currentScore)
        {
            LevelComplete();
        }
    }

    /// <summary>
    /// Ends the attempt. In a network race the car goes back to its start position at rest and the race goes on;
    /// in single player the car is removed and the pause menu shows <paramref name="message"/> in place of "Continue".
    /// </summary>
    public void GameOver(string message)
    {
        if (PlayerNetwork.IsConnectedAndReady)
        {
            SceneObject? car = Player;
            SceneObject? start = PlayerNetwork.Instance?.CurrentStartPosition;
            if (car is not null && start is not null && !start.IsDestroyed)
            {
                car.Transform.SetPositionAndRotation(start.Transform.Position, start.Transform.Rotation);
                if (car.GetComponent<Rigidbody>() is { } body)
                {
                    body.Velocity = Vector3.Zero;
                }
            }
            return;
        }
        Outcome = LevelOutcome.GameOver;
        Destroy(Player);
        UiCanvas?.SetActive(false);
        if (ContinueButton is { } button)
        {
            button.Interactable = false;
        }
        if (ContinueButtonText is { } label)
        {
            label.Content = message;
            label.Color = Vector4.One;
        }
        PauseMenu?.SetActive(true);
        LogAnalytics.Instance.LogGameOver(LevelTime);
        AdManager.ShowAdsByCount();
    }

    /// <summary>Ends the level as won: car hidden (single player), menu shown, game paused, record stored, event sent, one ad occasion.</summary>
    public void LevelComplete()
    {
        if (!PlayerNetwork.IsConnectedAndReady)
        {
            Player?.SetActive(false);
        }
        if (Outcome != LevelOutcome.LevelComplete && PlayerNetwork.IsConnectedAndReady)
        {
            // The place in the race, from the ranking every client draws, so "You finish 2nd" is true.
            RoomClient client = PlayerNetwork.Client!;
            currentPosition = DisplayScore.LocalPlace(client, currentScore, client.ServerTime);
        }
        Outcome = LevelOutcome.LevelComplete;
        UiCanvas?.SetActive(false);
        LevelCompleteMenu?.SetActive(true);
        (gameState ??= GameState.Instance).Pause();
        Settings.Instance.SetLevelComplete(SceneManager.ActiveSceneName);
        LogAnalytics.Instance.LogLevelComplete(LevelTime);
        AdManager.ShowAdsByCount();
    }

    protected override void OnCreated()
    {
        currentPosition = 0;
        gameState = GameState.Instance;
        CurrentScore = 0;
        if (completionScore == 0)
        {
            completionScore = SceneObject.FindAllWithTag("Fuel").Length;
        }
        LevelTime = Settings.Instance.LevelTime;
    }

    protected override void Start()
    {
        LogAnalytics.Instance.LogLevelStarted();
        if (finishLineController is not null)
        {
            finishLineController.OnEnterAction = LevelComplete;
        }
    }

    protected override void OnPhysicsStep()
    {
        CheckTimeOver();
        if (completionScore != 0 && currentScore == completionScore)
        {
            LevelComplete();
        }
        if (PlayerNetwork.IsConnectedAndReady)
        {
            return;
        }
        if (player is not null && !player.IsDestroyed && playerController is not null &&
            playerController.WheelsOnGround && playerController.HorizontalOnGround)
        {
            RecordSafePose(player);
        }
        RestoreFlippedCar();
    }

    private void CheckTimeOver()
    {
        if (!levelIsTimed)
        {
            return;
        }
        LevelTime -= Time.DeltaTime;
        if (LevelTime < 0f && !timeIsOver)
        {
            timeIsOver = true;
            GameOver("Time Over");
        }
    }

    private void RestoreFlippedCar()
    {
        SceneObject? car = Player;
        VantorController? controller = PlayerController;
        if (car is null || controller is null)
        {
            return;
        }
        if (!controller.WheelsOnGround && controller.FlippedOver)
        {
            flippedOverTime += Time.DeltaTime;
        }
        else
        {
            flippedOverTime = 0f;
        }
        if (flippedOverTime > restoreFlippedCarTime && controller.CurrentSpeed < maxSpeedToRestore)
        {
            car.Transform.SetPositionAndRotation(lastSafePlayerPosition, lastSafePlayerRotation);
        }
    }

    /// <summary>
    /// Puts the car back on its last level pose (all four wheels down, level), at rest: the player's way out when the
    /// car is stuck without lying flipped (a wheel off a road edge). Single player only, while the level runs.
    /// Returns whether the car was moved.
    /// </summary>
    public bool RestoreSafePose()
    {
        SceneObject? car = Player;
        if (car is null || !hasSafePose || Outcome != LevelOutcome.Running || PlayerNetwork.IsConnectedAndReady)
        {
            return false;
        }
        car.Transform.SetPositionAndRotation(lastSafePlayerPosition, lastSafePlayerRotation);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        flippedOverTime = 0f;
        return true;
    }

    private void RecordSafePose(SceneObject car)
    {
        lastSafePlayerPosition = car.Transform.Position;
        lastSafePlayerRotation = car.Transform.Rotation;
        hasSafePose = true;
    }

    private static SceneObject? Live(ref SceneObject? cached, Func<SceneObject?> find)
    {
        if (cached is null || cached.IsDestroyed)
        {
            cached = find();
        }
        return cached;
    }
}
