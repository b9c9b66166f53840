/*
 * Compares the selected car's name with the last one shown each frame and rewrites the label only
 * on a change.
 */
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>Shows the selected car's name under the car stand.</summary>
public sealed class SelectedCarLabel : Behaviour
{
    public Text? label;
    private string shown = string.Empty;

    protected override void Update()
    {
        string name = Settings.Instance.SelectedCarName;
        if (label is not null && name != shown)
        {
            shown = name;
            // Drops a leading "Car": "CarX" shows "X", but a bare "Car" stays whole.
            label.Content = name.StartsWith("Car", StringComparison.Ordinal) && name.Length > 3 ? name[3..] : name;
        }
    }
}
