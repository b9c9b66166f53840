using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Core;

/// <summary>The level-select screen: one button per level of the build's edition, in catalogue order; locked levels disabled.</summary>
public sealed class LevelSelectCanvas : BehaviourCaller
{
    /// <summary>The layout container that receives the level buttons.</summary>
    public Transform? buttonsParent;

    /// <summary>A button with a <see cref="LevelButton"/> and a text.</summary>
    public SceneObject? levelButtonTemplate;

    /// <summary>Enables every level whatever the progress.</summary>
    public bool allLevelsUnlocked;

    protected override void OnCreated()
    {
        if (levelButtonTemplate is null)
        {
            return;
        }
        Settings settings = Settings.Instance;
        string[] names;
        try
        {
            names = settings.GetSceneNames();
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Warning("LevelSelectCanvas - " + e.Message);
            return;
        }
        foreach (string name in names)
        {
            SceneObject copy = SceneObject.Instantiate(levelButtonTemplate);
            if (copy.GetComponent<Button>() is { } button)
            {
                button.Interactable = settings.PreviousLevelIsComplete(name) || allLevelsUnlocked;
            }
            copy.Transform.SetParent(buttonsParent, worldPositionStays: true);
            copy.Transform.LocalScale = Vector3.One;
            copy.Name = name + "_Button";
            if (copy.GetComponent<LevelButton>() is { } level)
            {
                level.LevelSceneName = name;
            }
        }
    }
}
