using System.Globalization;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Multiplayer;

/// <summary>
/// The score line on a text element. Outside a network race it reads "Score: x/y"; the race ranking comes with
/// the online races.
/// </summary>
public sealed class DisplayScore : Behaviour
{
    public Text? scoreText;
    public LevelState? levelState;

    protected override void Start()
    {
        scoreText = GetComponent<Text>();
        levelState = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
        if (scoreText is not null)
        {
            scoreText.Content = string.Empty;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!PlayerNetwork.IsConnectedAndReady)
        {
            UpdatePlayerScore();
        }
    }

    private void UpdatePlayerScore()
    {
        if (levelState is null || scoreText is null)
        {
            return;
        }
        scoreText.Content = string.Format(CultureInfo.InvariantCulture, "Score: {0}/{1}", levelState.CurrentScore, levelState.CompletionScore);
    }
}
