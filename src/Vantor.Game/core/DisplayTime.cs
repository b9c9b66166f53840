using System.Globalization;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Core;

/// <summary>The level's countdown text; a level is timed because it has one.</summary>
public sealed class DisplayTime : Behaviour
{
    private Text? timeText;
    private LevelState? levelState;

    /// <summary>"time: " and the seconds rounded to a whole number, halves away from zero.</summary>
    public static string Format(float seconds)
    {
        float whole = MathF.Round(seconds, MidpointRounding.AwayFromZero);
        // Rounding a small negative time gives -0; show it as 0.
        return "time: " + (whole == 0f ? 0f : whole).ToString("f0", CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        timeText = GetComponent<Text>();
        levelState = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
        if (levelState is not null)
        {
            levelState.LevelIsTimed = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (timeText is null)
        {
            return;
        }
        timeText.Content = levelState is null ? "time: 0" : Format(levelState.LevelTime);
    }
}
