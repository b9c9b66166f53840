namespace Vantor.Core;

/// <summary>Edition of the game that a build is; the value names are also used as text.</summary>
public enum Game
{
    Solmara = 0,
    Vaultrix = 1,
    Cindral = 2,
    Rugmor = 3,
    Apexa = 4,
}
