using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>A water volume: the car's trigger collider entering it ends the attempt.</summary>
public sealed class WaterCollision : Behaviour
{
    private LevelState? levelState;

    protected override void Start() => levelState = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "PlayerTrigger")
        {
            levelState?.GameOver("Game Over");
        }
    }
}
