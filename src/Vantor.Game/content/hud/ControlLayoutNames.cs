namespace Vantor.Content;

/// <summary>The names of the in-level control layouts, in the options drop-down's order.</summary>
public static class ControlLayoutNames
{
    public const string SimpleVintage = "Simple Vintage";
    public const string Accelerometer = "Accelerometer Vintage";
    public const string Minimalist = "Minimalist";
    public const string Gestures = "Gestures";

    public static readonly IReadOnlyList<string> All = [SimpleVintage, Accelerometer, Minimalist, Gestures];
}
