using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Core;

/// <summary>Creates the selected car at this object's pose when a single-player level loads.</summary>
public sealed class InstantiatePlayerCar : Behaviour
{
    /// <summary>The template of the car of a name this level offers, or null when it offers no such car.</summary>
    public Func<string, SceneObject?> carTemplate = _ => null;
    private Settings? settings;

    /// <summary>Deletes every key of the preference store: settings, progress and records.</summary>
    public void ClearPreferences() => Preferences.DeleteAll();

    protected override void OnCreated()
    {
        settings = Settings.Instance;
        string name = settings.SelectedCarName;
        SceneObject? template = carTemplate(name);
        if (template is null)
        {
            // A selection this level does not offer falls back to the default car rather than leaving no car.
            template = carTemplate(Settings.DefaultSelectedCar);
            if (template is null)
            {
                Log.Warning($"InstantiatePlayerCar - No car template named \"{name}\" or \"{Settings.DefaultSelectedCar}\"");
                return;
            }
        }
        SceneObject.Instantiate(template, Transform.Position, Transform.Rotation);
    }
}
