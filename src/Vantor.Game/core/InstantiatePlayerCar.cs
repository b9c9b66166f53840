using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Core;

/// <summary>Creates the selected car at this object's pose when a single-player level loads.</summary>
public sealed class InstantiatePlayerCar : Behaviour
{
    /// <summary>The cars this level offers (object templates named after the car).</summary>
    public SceneObject[] carTemplates = [];
    private Settings? settings;

    /// <summary>Deletes every key of the preference store: settings, progress and records.</summary>
    public void ClearPreferences() => Preferences.DeleteAll();

    protected override void OnCreated()
    {
        settings = Settings.Instance;
        string name = settings.SelectedCarName;
        SceneObject? template = Array.Find(carTemplates, t => t is not null && t.Name == name);
        if (template is null)
        {
            // A selection this level does not offer falls back to the default car rather than leaving no car.
            template = Array.Find(carTemplates, t => t is not null && t.Name == Settings.DefaultSelectedCar);
            if (template is null)
            {
                Log.Warning($"InstantiatePlayerCar - No car template named \"{name}\" or \"{Settings.DefaultSelectedCar}\"");
                return;
            }
        }
        SceneObject.Instantiate(template, Transform.Position, Transform.Rotation);
    }
}
