using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Ads;

/// <summary>
/// Whether this run asks for ads at all, and where from. Off by default (tests, headless runs): the ad calls then
/// keep their counters but download nothing. The executable switches it on for a windowed game.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The settings of the running engine.</summary>
    public static AdSettings Current => GameEngine.Current.Singleton(() => new AdSettings());

    /// <summary>Downloads happen only when this is set.</summary>
    public bool Enabled { get; private set; }

    /// <summary>The ad network's publisher id handed to the SDK.</summary>
    public string PublisherId { get; private set; } = string.Empty;

    /// <summary>
    /// The ad document's address. It may still be on its way (a local server that is starting); it completes with
    /// null when there is none.
    /// </summary>
    public Task<string?> DocumentAddress { get; private set; } = Task.FromResult<string?>(null);

    /// <summary>Switches downloads on with a known document address.</summary>
    public void Enable(string? documentAddress, string? publisherId = null) =>
        Enable(Task.FromResult(documentAddress), publisherId);

    /// <summary>Switches downloads on with an address that becomes known later.</summary>
    public void Enable(Task<string?> documentAddress, string? publisherId = null)
    {
        Enabled = true;
        DocumentAddress = documentAddress ?? Task.FromResult<string?>(null);
        PublisherId = publisherId ?? string.Empty;
    }
}
