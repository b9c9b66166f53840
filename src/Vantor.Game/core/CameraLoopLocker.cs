using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>
/// On the player's car: inside a loop zone (tag "Loop") the camera rig stops following and rides rigidly on the
/// car; leaving the zone hands the rig back its automatic following.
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
        player = SceneObject.FindWithTag("Player");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (currentCamera is null || currentCamera.IsDestroyed || other.SceneObject.Tag != "Loop" || player is null || player.IsDestroyed)
        {
            return;
        }
        currentCamera.AutoTargetPlayer = false;
        currentCamera.Target = null;
        currentCamera.Transform.SetParent(player.Transform, worldPositionStays: true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (currentCamera is null || currentCamera.IsDestroyed || other.SceneObject.Tag != "Loop")
        {
            return;
        }
        currentCamera.AutoTargetPlayer = true;
        currentCamera.Transform.SetParent(null, worldPositionStays: true);
    }
}
