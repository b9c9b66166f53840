namespace Vantor.Content;

/// <summary>The body style a car's mesh is built in.</summary>
public enum CarShape
{
    /// <summary>Rounded-off box body with a set-back cabin.</summary>
    Coupe,

    /// <summary>Low wedge with a long nose, a small canopy and a rear wing.</summary>
    Wedge,

    /// <summary>Short, tall body with a big glass cabin and a roof bar.</summary>
    Compact,
}
