using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Core;

/// <summary>A level-select button: its label is the scene name with spaces for underscores; a click loads the level.</summary>
public sealed class LevelButton : Behaviour
{
    public Text? buttonText;
    private string levelSceneName = string.Empty;

    public string LevelSceneName
    {
        get => levelSceneName;
        set
        {
            levelSceneName = value;
            if ((buttonText ??= GetComponentInChildren<Text>()) is { } label)
            {
                label.Content = value.Replace('_', ' ');
            }
        }
    }

    public void OnClick() => GameState.Instance.LoadLevel(levelSceneName);
}
