using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Multiplayer;

namespace Vantor.Core;

/// <summary>
/// On the player's car: inside a loop zone (tag "Loop") the camera rig stops following and rides rigidly on the
/// car; leaving the zone hands the rig back its automatic following. A car that another client drives leaves the
/// camera alone.
/// </summary>
public sealed class CameraLoopLocker : Behaviour
{
    private CameraRig? currentCamera;
    private SceneObject? player;

    protected override void Start()
    {
        // camera → pivot → rig
        Transform? rigTransform = Camera.Main?.Transform.Parent?.Parent;
        if (rigTransform is null)
        {
            return;
        }
        currentCamera = rigTransform.SceneObject.GetComponent<CameraRig>();
        // The car this locker rides on; in a race other cars carry the same tag.
        player = GetComponentInParent<Rigidbody>()?.SceneObject ?? SceneObject.FindWithTag("Player");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Applies(other) || player is null || player.IsDestroyed)
        {
            return;
        }
        currentCamera!.AutoTargetPlayer = false;
        currentCamera.Target = null;
        currentCamera.Transform.SetParent(player.Transform, worldPositionStays: true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Applies(other))
        {
            return;
        }
        currentCamera!.AutoTargetPlayer = true;
        currentCamera.Transform.SetParent(null, worldPositionStays: true);
    }

    private bool Applies(Collider other) =>
        currentCamera is { IsDestroyed: false } && other.SceneObject.Tag == "Loop" && GetComponentInParent<NetworkView>() is not { IsMine: false };
}
