using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Rooms;
using Vantor.Rooms.Client;
using Vantor.Vehicle;

namespace Vantor.Multiplayer;

/// <summary>
/// On every network car. The owner drives it and streams position, rotation and whether it has finished; on every
/// other client the car is a replica without drive or rigid body that closes a quarter of the gap to the last
/// received pose each rendered frame, jumps when more than 50 units would remain, and disappears once finished.
/// </summary>
public sealed class PlayerMovement : Behaviour, INetworkSerializable
{
    public const float SmoothFactor = 0.25f;
    public const float SnapDistance = 50f;

    public NetworkView? PhotonView { get; private set; }
    public Vector3 positionTarget;
    public Quaternion rotationTarget;
    public LevelState? levelState;

    /// <summary>The owner's nickname (replicas; empty on the local car).</summary>
    public string OwnerName { get; internal set; } = string.Empty;

    /// <summary>Whether this client owns the car.</summary>
    public bool IsMine => PhotonView?.IsMine ?? true;

    /// <summary>Takes the tags that mean "the local car" off a replica, so level volumes, camera and HUD ignore it.</summary>
    internal static void Untag(SceneObject car)
    {
        car.Tag = "Untagged";
        foreach (Collider collider in car.GetComponentsInChildren<Collider>())
        {
            if (collider.SceneObject.Tag == "PlayerTrigger")
            {
                collider.SceneObject.Tag = "Untagged";
            }
        }
    }

    protected override void OnCreated()
    {
        PhotonView = GetComponent<NetworkView>();
        levelState = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
        // A replica starts from where it was created, not from the origin.
        positionTarget = Transform.Position;
        rotationTarget = Transform.Rotation;
        if (PlayerNetwork.IsConnectedAndReady)
        {
            PlayerNetwork.Client!.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 0 });
        }
    }

    protected override void Start()
    {
        // Only the other players' cars carry a name over them.
        if (GetComponentInChildren<PlayerLabel>() is { } label)
        {
            label.playerName = Core.Settings.FormatPlayerName(OwnerName);
            label.Enabled = !IsMine;
        }
        if (IsMine)
        {
            return;
        }
        positionTarget = Transform.Position;
        rotationTarget = Transform.Rotation;
        if (GetComponent<UserInputHandler>() is { } input)
        {
            input.Enabled = false;
        }
        if (GetComponent<VantorController>() is { } controller)
        {
            controller.Enabled = false;
        }
        // Parts that follow the local car or feed the local level stop on a replica.
        foreach (Behaviour behaviour in GetComponentsInChildren<Behaviour>())
        {
            if (behaviour is TailLight or CameraLoopLocker or FuelCollector or CarWheelEffects)
            {
                behaviour.Enabled = false;
            }
        }
        // A replica is only a picture of the other car: moved 20 times a second by the stream, its colliders would be
        // walls that jump, so they go with the wheels (each client's physics sees only its own car).
        foreach (Collider collider in GetComponentsInChildren<Collider>())
        {
            Destroy(collider);
        }
        if (GetComponent<Rigidbody>() is { } body)
        {
            Destroy(body);
        }
    }

    protected override void Update()
    {
        ConnectionErrorCanvas.UpdateConnection();
        if (!IsMine)
        {
            SmoothMove();
        }
    }

    /// <summary>One rendered frame of following: a quarter of the way, or all of it when the gap is too wide.</summary>
    public void SmoothMove()
    {
        Vector3 position = Vector3.Lerp(Transform.Position, positionTarget, SmoothFactor);
        Quaternion rotation = Quaternion.Lerp(Transform.Rotation, rotationTarget, SmoothFactor);
        if (Vector3.Distance(position, positionTarget) > SnapDistance)
        {
            position = positionTarget;
            rotation = rotationTarget;
        }
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>The owner's finish: every canister of a level that has some.</summary>
    public bool Finished => levelState is { } state && state.CurrentScore != 0 && state.CurrentScore == state.CompletionScore;

    public void OnWriteState(StateWriter writer)
    {
        writer.Write(Transform.Position);
        writer.Write(Transform.Rotation);
        writer.Write(Finished);
    }

    public void OnReadState(StateReader reader)
    {
        positionTarget = reader.ReadVector3();
        rotationTarget = reader.ReadQuaternion();
        if (reader.ReadBool())
        {
            SceneObject.SetActive(false);
        }
    }
}
