namespace Vantor.Frontend;

/// <summary>What a connectivity probe's text says.</summary>
public enum ProbeResult
{
    /// <summary>No answer, or a failing status.</summary>
    Offline,

    /// <summary>The page's beginning holds the marker.</summary>
    Online,

    /// <summary>Some other page answered (a captive portal, say): the caller does nothing.</summary>
    Neither,
}
