using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Multiplayer;

namespace Vantor.Core;

/// <summary>On the player's car: picks up the fuel canisters it touches, counting only pickups of the car this client owns.</summary>
public sealed class FuelCollector : Behaviour
{
    private LevelState? levelState;

    /// <summary>The car's network view (none in single player).</summary>
    public NetworkView? PhotonView { get; private set; }

    protected override void OnCreated() => PhotonView = GetComponentInParent<NetworkView>();

    protected override void Start() => levelState = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();

    protected override void OnTriggerEnter(Collider other)
    {
        // A canister already taken this step (the car's other colliders report it too) is not counted again.
        if ((PhotonView is not null && !PhotonView.IsMine) || levelState is null || other.SceneObject.Tag != "Fuel" ||
            !other.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        other.SceneObject.SetActive(false);
        levelState.FuelCollected();
    }
}
