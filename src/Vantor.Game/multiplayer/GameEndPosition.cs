/*
 * Looks up the level state once at start, then rewrites the sentence in every update, so a change
 * of place shows without any event.
 */
using System.Globalization;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Multiplayer;

/// <summary>"You finish 2nd": the local player's place in the race, from the level state.</summary>
public sealed class GameEndPosition : Behaviour
{
    public Text? scoreText;
    public LevelState? levelState;

    protected override void Start() => levelState = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();

    protected override void Update()
    {
        // Until both references exist the text keeps its previous content.
        if (scoreText is not null && levelState is not null)
        {
            scoreText.Content = Sentence(levelState.currentPosition);
        }
    }

    public static string Sentence(int place) => "You finish " + place.ToString(CultureInfo.InvariantCulture) + Suffix(place);

    /// <summary>
    /// Place 1 takes the default arm, so 1 gives "st" and 4 gives "th".
    /// </summary>
    public static string Suffix(int place) => place switch
    {
        2 => "nd",
        3 => "rd",
        4 => "th",
        _ => "st",
    };
}
