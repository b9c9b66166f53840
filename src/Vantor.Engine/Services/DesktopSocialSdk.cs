namespace Vantor.Engine.Services;

/// <summary>
/// The social SDK on the desktop: there is no native app to talk to, so sharing and inviting open the web
/// addresses in the browser (http and https only, through <see cref="UrlOpener"/>), and log-in keeps a local
/// session that lasts until log-out.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private readonly UrlOpener urls;
    private readonly Logger logger;

    public DesktopSocialSdk(UrlOpener urls, Logger logger)
    {
        this.urls = urls;
        this.logger = logger;
    }

    /// <summary>Whether <see cref="Init"/> succeeds (tests of a failed initialisation set it to false).</summary>
    public bool InitSucceeds { get; set; } = true;

    public bool IsInitialized { get; private set; }

    /// <summary>Activations reported so far.</summary>
    public int Activations { get; private set; }

    public bool IsLoggedIn => UserName is not null;

    public string? UserName { get; private set; }

    /// <summary>Permissions asked for by the last log-in.</summary>
    public IReadOnlyList<string> LastPermissions { get; private set; } = [];

    public void Init(Action onComplete)
    {
        IsInitialized = InitSucceeds;
        onComplete?.Invoke();
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> onResult)
    {
        LastPermissions = permissions.ToArray();
        if (IsInitialized)
        {
            UserName = Environment.UserName is { Length: > 0 } name ? name : "player";
        }
        else
        {
            logger.Warning("SocialSdk - Log-in refused: the SDK is not initialised.");
        }
        onResult?.Invoke(IsLoggedIn);
    }

    public void LogOut() => UserName = null;

    public void ShareLink(string contentUrl, string title, string description, string photoUrl) => urls.Open(contentUrl);

    public void AppInvite(string appLinkUrl, string previewImageUrl) => urls.Open(appLinkUrl);
}
