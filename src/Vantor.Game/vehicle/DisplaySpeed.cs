/*
 * Each physics step rewrites the text element found in Start with the speed of the car tagged
 * "Player", which a caching property supplies.
 */
using System.Globalization;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Vehicle;

/// <summary>The HUD speedometer, "036 km/h"; it keeps looking for the car until there is one.</summary>
public sealed class DisplaySpeed : Behaviour
{
    private const float KilometresPerMile = 1.609344f;

    public Text? speedText;
    private VantorController? vantorController;

    private VantorController? VantorController
    {
        get
        {
            // The IsDestroyed test drops a cached car that has been destroyed, so its replacement
            // is found by tag on the next read.
            if (vantorController is null || vantorController.IsDestroyed)
            {
                vantorController = SceneObject.FindWithTag("Player")?.GetComponent<VantorController>();
            }
            return vantorController;
        }
    }

    protected override void Start()
    {
        speedText = GetComponent<Text>();
    }

    protected override void OnPhysicsStep()
    {
        if (speedText is null)
        {
            return;
        }
        VantorController? car = VantorController;
        // The factor treats CurrentSpeed as miles per hour: 60 becomes 96.56, rounded and
        // zero-padded to "097 km/h".
        speedText.Content = car is null
            ? "000 km/h"
            : string.Format(CultureInfo.InvariantCulture, "{0:000} km/h", car.CurrentSpeed * KilometresPerMile);
    }
}
