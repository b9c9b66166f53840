using Vantor.Core;
using Vantor.Engine.Scenes;

namespace Vantor.Content;

/// <summary>Hides the video button in a scene that has no video, where it would do nothing.</summary>
public sealed class VideoButton : Behaviour
{
    protected override void Start()
    {
        if (string.IsNullOrEmpty(Settings.Instance.GetYoutubeUrl(SceneManager.ActiveSceneName)))
        {
            SceneObject.SetActive(false);
        }
    }
}
