namespace Vantor.Engine.Services;

/// <summary>What the game asks of the application and the device: quitting, device flags, opening addresses.</summary>
public sealed class ApplicationServices
{
    public ApplicationServices(Logger logger)
    {
        Urls = new UrlOpener(logger);
        AdSdk = new NullAdSdk(logger);
        SocialSdk = new DesktopSocialSdk(Urls, logger);
    }

    private bool fullscreen;

    /// <summary>Set once something asked the application to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    /// <summary>False on the desktop.</summary>
    public bool IsMobilePlatform { get; set; }

    /// <summary>True only inside a development editor, which this engine never is.</summary>
    public bool IsEditor { get; set; }

    public UrlOpener Urls { get; }

    /// <summary>Whether the window should cover the screen; the desktop host follows it, and its fullscreen keys flip it.</summary>
    public bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (fullscreen != value)
            {
                fullscreen = value;
                FullscreenChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Raised when <see cref="Fullscreen"/> changes, with the new value.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Background web requests and the blocking probe.</summary>
    public WebRequests Web { get; } = new();

    /// <summary>Wall-clock time in UTC (settable in tests).</summary>
    public WallClock WallClock { get; } = new();

    /// <summary>The interstitial SDK; the null SDK until the host chooses another.</summary>
    public IAdSdk AdSdk { get; set; }

    /// <summary>The social-network SDK.</summary>
    public ISocialSdk SocialSdk { get; set; }

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Quitting?.Invoke();
    }

    public bool OpenUrl(string? address) => Urls.Open(address);
}
