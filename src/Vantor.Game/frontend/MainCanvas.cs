using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>
/// The main menu screen: opens level select, options and about in its place, the store's rating page, quits, and
/// enters network scenes after a connectivity probe. Drags over the car display turn the car stand. At start it
/// may bring up the rating prompt.
/// </summary>
public sealed class MainCanvas : Behaviour
{
    public CarStandRotator? carStandRotator;

    /// <summary>The rating prompt comes on every start count that is a multiple of this (at least 1).</summary>
    public int startupsBeforeRating = 3;
    public RateAndOtherGames? rateAndOtherGamesCanvas;
    public InternetCheckCanvas? internetCheckCanvas;

    public void OnPlay(BehaviourCaller levelSelectCanvas) => levelSelectCanvas.Activate(SceneObject);

    public void OnOptions(BehaviourCaller optionsCanvas) => optionsCanvas.Activate(SceneObject);

    public void OnAbout(BehaviourCaller aboutCanvas) => aboutCanvas.Activate(SceneObject);

    public void OnRate() => rateAndOtherGamesCanvas?.OnYesClick(false);

    public void OnExit() => App.Quit();

    /// <summary>Probes the connection; offline shows the check screen, online loads the scene, any other answer does nothing.</summary>
    public void LoadSceneIfOnline(string sceneName)
    {
        switch (ConnectivityCheck.Probe())
        {
            case ProbeResult.Offline:
                SceneObject.SetActive(false);
                internetCheckCanvas?.SceneObject.SetActive(true);
                break;
            case ProbeResult.Online:
                SceneManager.LoadScene(sceneName);
                break;
        }
    }

    public void OnCarRotatorSwipe(BaseEventData data)
    {
        if (data is PointerEventData { Dragging: true } pointer)
        {
            carStandRotator?.Rotate(pointer.Delta.X);
        }
    }

    public void RateSuggestion() => rateAndOtherGamesCanvas?.ActivateRatePanel(SceneObject);

    protected override void Start()
    {
        Settings settings = Settings.Instance;
        if (settings.PlayerDoneWithRating)
        {
            return;
        }
        if (settings.GameStartups % Math.Max(1, startupsBeforeRating) == 0)
        {
            RateSuggestion();
        }
    }
}
