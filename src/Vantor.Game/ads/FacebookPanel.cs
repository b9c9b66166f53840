using System.Collections;
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Ads;

/// <summary>
/// The fold-out social panel of the menus. The copy placed in a scene only waits for its first toggle, which
/// replaces it with a fresh copy of the template at "Prefabs/FacebookPanel"; that copy opens and closes. Inside:
/// log in and out, Like (opens the maker's page), Share (the page's link) and, on iOS, Invite.
/// </summary>
public sealed class FacebookPanel : Behaviour
{
    public const string TemplatePath = "Prefabs/FacebookPanel";

    /// <summary>The read permissions asked for at log-in, in this order.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    public SceneObject? background;
    public SceneObject? buttonsPanel;
    public Button? logInButton;
    public Button? logOutButton;
    public bool isOpen;

    /// <summary>The addresses; taken from the "Social:*" settings when the panel is created unless set before.</summary>
    public string? pageLinkForLike;
    public string? pageLinkForShare;
    public string? promoImageUrl;
    public string? appInviteLink;

    /// <summary>This copy was made from the template by a toggle (it is not the copy placed in the scene).</summary>
    public bool IsReinstantiated { get; set; }

    private ISocialSdk Sdk => Engine.Application.SocialSdk;

    protected override void OnCreated()
    {
        VantorConfig config = VantorConfig.Current;
        pageLinkForLike ??= config.Get("Social:PageLinkForLike");
        pageLinkForShare ??= config.Get("Social:PageLinkForShare");
        promoImageUrl ??= config.Get("Social:PromoImageUrl");
        appInviteLink ??= config.Get("Social:AppInviteLink");
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            return;
        }
        ISocialSdk sdk = Sdk;
        sdk.Init(() =>
        {
            if (sdk.IsInitialized)
            {
                sdk.ActivateApp();
            }
            else
            {
                Log.Error("Couldn't initialize");
            }
        });
    }

    protected override void Start()
    {
        if (IsReinstantiated)
        {
            return;
        }
        foreach (Image image in GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.SceneObject.Name == "ButtonImage")
            {
                image.Color = Vector4.One;
                Destroy(image.GetComponent<Outline>());
                break;
            }
        }
    }

    public void OnTogglePanelPressed()
    {
        if (IsReinstantiated)
        {
            if (isOpen)
            {
                OnClosePanelPressed();
            }
            else
            {
                OnOpenPanelPressed();
            }
            return;
        }
        SceneObject? template = Engine.Templates.Load(TemplatePath);
        if (template is null)
        {
            return;
        }
        SceneObject copy = SceneObject.Instantiate(template, Transform.Parent);
        FacebookPanel? panel = copy.GetComponent<FacebookPanel>();
        if (panel is not null)
        {
            panel.IsReinstantiated = true;
            panel.OnTogglePanelPressed();
        }
        Destroy(SceneObject);
    }

    public void OnOpenPanelPressed()
    {
        if (isOpen)
        {
            return;
        }
        background?.SetActive(true);
        buttonsPanel?.SetActive(true);
        isOpen = true;
    }

    public void OnClosePanelPressed()
    {
        if (!isOpen)
        {
            return;
        }
        background?.SetActive(false);
        buttonsPanel?.SetActive(false);
        isOpen = false;
    }

    public void OnLogInButtonPressed() => Sdk.LogInWithReadPermissions(ReadPermissions, _ => UpdateLoginButton());

    public void OnLogoutButtonPressed()
    {
        Sdk.LogOut();
        StartRoutine(WaitForLogOut());
    }

    public void OnLikeButtonPressed() => App.OpenUrl(pageLinkForLike);

    public void OnShareButtonPressed() => Sdk.ShareLink(pageLinkForShare ?? string.Empty, string.Empty, string.Empty, promoImageUrl ?? string.Empty);

    public void OnInviteButtonPressed()
    {
        if (Settings.CurrentPlatform != Platform.iOS)
        {
            return;
        }
        Sdk.AppInvite(appInviteLink ?? string.Empty, promoImageUrl ?? string.Empty);
    }

    /// <summary>Has no behaviour.</summary>
    public void OnRequestButtonPressed()
    {
    }

    public void UpdateLoginButton()
    {
        bool loggedIn = Sdk.IsLoggedIn;
        logInButton?.SceneObject.SetActive(!loggedIn);
        logOutButton?.SceneObject.SetActive(loggedIn);
    }

    private IEnumerator WaitForLogOut()
    {
        while (Sdk.IsLoggedIn)
        {
            yield return null;
        }
        UpdateLoginButton();
    }
}
