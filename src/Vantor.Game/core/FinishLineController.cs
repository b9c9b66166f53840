using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>The finish line volume: the car's trigger collider entering it runs the entry action (level complete).</summary>
public sealed class FinishLineController : Behaviour
{
    public Action? OnEnterAction { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "PlayerTrigger")
        {
            OnEnterAction?.Invoke();
        }
    }
}
