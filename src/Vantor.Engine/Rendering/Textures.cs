namespace Vantor.Engine.Rendering;

/// <summary>
/// Names of the surface textures every host generates at start. A material names one; the texture's pattern and
/// its tile size in metres are the host's, and mesh texture coordinates are in metres.
/// </summary>
public static class Textures
{
    public const string None = "";

    /// <summary>Road surface with edge lines and a dashed centre line, one 10 m lane pair per tile across.</summary>
    public const string Asphalt = "asphalt";

    /// <summary>Paving slabs of a sidewalk or square.</summary>
    public const string Pavement = "pavement";

    /// <summary>Building walls with a grid of windows (lit at night).</summary>
    public const string Facade = "facade";

    /// <summary>Flat roof or bare concrete.</summary>
    public const string Concrete = "concrete";

    /// <summary>Brushed, riveted plate for ramps, loops and platforms.</summary>
    public const string Metal = "metal";

    /// <summary>Black and white squares of a finish line.</summary>
    public const string Checker = "checker";

    /// <summary>Water surface: drawn animated and translucent.</summary>
    public const string Water = "water";

    /// <summary>Every name, for checking level files.</summary>
    public static readonly IReadOnlyList<string> All = new[] { None, Asphalt, Pavement, Facade, Concrete, Metal, Checker, Water };
}
