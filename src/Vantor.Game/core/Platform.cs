namespace Vantor.Core;

/// <summary>Store platform of a build; the value names are also used as text.</summary>
public enum Platform
{
    iOS = 0,
    Android = 1,
    Amazon = 2,
    Tizen = 3,
}
