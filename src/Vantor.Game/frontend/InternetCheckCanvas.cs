using Vantor.Engine.Scenes;
using Vantor.Engine.Services;

namespace Vantor.Frontend;

/// <summary>Shown when the connectivity probe failed: Retry probes again and enters the scene, Cancel goes back to the menu.</summary>
public sealed class InternetCheckCanvas : Behaviour
{
    public SceneObject? mainMenu;

    public void OnRetry(string sceneName)
    {
        switch (ConnectivityCheck.Probe())
        {
            case ProbeResult.Offline:
                Log.Info("Connection Not Found");
                break;
            case ProbeResult.Online:
                SceneManager.LoadScene(sceneName);
                LoadingAds.Current.GetAdData();
                break;
        }
    }

    public void OnCancel()
    {
        SceneObject.SetActive(false);
        mainMenu?.SetActive(true);
    }
}
