using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>Keeps the ocean plane centred under the car at its own height.</summary>
public sealed class OceanMover : Behaviour
{
    private SceneObject? player;

    protected override void OnPhysicsStep()
    {
        if (player is null || player.IsDestroyed)
        {
            player = SceneObject.FindWithTag("Player");
            return;
        }
        Vector3 car = player.Transform.Position;
        Transform.Position = new Vector3(car.X, Transform.Position.Y, car.Z);
    }
}
