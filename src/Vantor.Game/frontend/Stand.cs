using Vantor.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Frontend;

/// <summary>
/// One position of the car stand. Entering the display trigger ("ToggleTrigger") takes a car from the menu's pool,
/// shows it here with its behaviours off and makes it the selected car; leaving hides it again and hands it to the
/// back of the pool's order, so the next stand to arrive shows the next car rather than the same one.
/// </summary>
public sealed class Stand : Behaviour
{
    public const string ToggleTriggerTag = "ToggleTrigger";

    public PresetObjectsPool? cars;
    public SceneObject? currentCar;

    private SceneObject? CurrentCar
    {
        get => currentCar;
        set
        {
            currentCar = value;
            if (value is not null)
            {
                Settings.Instance.SelectedCarName = value.Name;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != ToggleTriggerTag || cars is null)
        {
            return;
        }
        CurrentCar = cars.GetPooledObject();
        if (currentCar is null)
        {
            return;
        }
        currentCar.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        currentCar.Transform.SetParent(Transform, worldPositionStays: true);
        foreach (Behaviour behaviour in currentCar.GetComponents<Behaviour>())
        {
            behaviour.Enabled = false;
        }
        // A car on display rides the turntable instead of falling through it.
        if (currentCar.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
        currentCar.SetActive(true);
        Log.Info("Stand - Showing " + Settings.Instance.SelectedCarName);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == ToggleTriggerTag && currentCar is not null)
        {
            currentCar.SetActive(false);
            cars?.Recycle(currentCar);
        }
    }
}
