namespace Vantor.Engine.Services;

/// <summary>The social-network SDK as the game uses it; main thread only, callbacks included.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onComplete"/> runs when it has finished, successfully or not.</summary>
    void Init(Action onComplete);

    /// <summary>Reports that the application was activated.</summary>
    void ActivateApp();

    bool IsLoggedIn { get; }

    /// <summary>The logged-in user's name, or null.</summary>
    string? UserName { get; }

    /// <summary>Logs in asking for read permissions; the callback receives true when a user is logged in afterwards.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> onResult);

    void LogOut();

    /// <summary>Shares a link; no result is reported.</summary>
    void ShareLink(string contentUrl, string title, string description, string photoUrl);

    /// <summary>Invites friends to the game; no result is reported.</summary>
    void AppInvite(string appLinkUrl, string previewImageUrl);
}
