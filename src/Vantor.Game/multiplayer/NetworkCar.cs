using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Multiplayer;

/// <summary>What makes a car a network car: its view, the movement stream and a name label over it.</summary>
public static class NetworkCar
{
    public const string LabelObjectName = "NameLabel";

    /// <summary>Adds the network parts to a built car template and returns it.</summary>
    public static SceneObject Equip(SceneObject car)
    {
        car.AddComponent<NetworkView>();
        car.AddComponent<PlayerMovement>();
        var label = new SceneObject(LabelObjectName, car.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        label.AddComponent<PlayerLabel>();
        return car;
    }
}
