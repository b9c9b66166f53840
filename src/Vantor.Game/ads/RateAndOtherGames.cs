using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Ads;

/// <summary>
/// The about screen with buttons to the maker's other editions on this store, and the rating prompt (Yes, Later,
/// No). Opened in place of its caller and back to it.
/// </summary>
public sealed class RateAndOtherGames : BehaviourCaller
{
    public SceneObject? ratePanel;
    public SceneObject? aboutPanel;
    public Transform? buttonsParent;
    public Button? gameLinkButtonTemplate;
    public StoreLinkInfo[] storeLinkInfo = [];

    /// <summary>Shows the rating prompt in place of <paramref name="callerObject"/>.</summary>
    public void ActivateRatePanel(SceneObject callerObject)
    {
        aboutPanel?.SetActive(false);
        ratePanel?.SetActive(true);
        base.Activate(callerObject);
    }

    /// <summary>Shows the about panel in place of <paramref name="callerObject"/>.</summary>
    public override void Activate(SceneObject callerObject)
    {
        aboutPanel?.SetActive(true);
        ratePanel?.SetActive(false);
        base.Activate(callerObject);
    }

    /// <summary>Records the player as done with rating, goes back if asked, and opens this edition's store page.</summary>
    public void OnYesClick(bool goBackAfter)
    {
        Settings.Instance.PlayerDoneWithRating = true;
        if (goBackAfter)
        {
            OnBack();
        }
        StoreLinkInfo? own = Array.Find(storeLinkInfo, r => r.TargetPlatform == Settings.CurrentPlatform && r.TargetGame == Settings.CurrentGame);
        if (own is not null)
        {
            App.OpenUrl(own.LinkUrl);
        }
    }

    public void OnLaterClick() => OnBack();

    public void OnNoClick()
    {
        Settings.Instance.PlayerDoneWithRating = false;
        OnBack();
    }

    public void OnMainMenuButtonClicked() => GameState.Instance.LoadMenu();

    protected override void OnCreated()
    {
        if (gameLinkButtonTemplate is null)
        {
            return;
        }
        foreach (StoreLinkInfo row in storeLinkInfo)
        {
            if (row.TargetPlatform != Settings.CurrentPlatform || row.TargetGame == Settings.CurrentGame)
            {
                continue;
            }
            Button button = SceneObject.Instantiate(gameLinkButtonTemplate);
            if (button.GetComponentInChildren<Text>() is { } title)
            {
                title.Content = row.GameName;
            }
            if (button.GetComponentsInChildren<Image>() is { Length: > 0 } images)
            {
                images[^1].Texture = row.GameIcon;
            }
            string url = row.LinkUrl;
            button.OnClick.AddListener(() => App.OpenUrl(url));
            button.Transform.SetParent(buttonsParent, worldPositionStays: true);
            button.Transform.LocalScale = Vector3.One;
        }
    }
}
