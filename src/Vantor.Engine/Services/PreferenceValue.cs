namespace Vantor.Engine.Services;

/// <summary>One stored preference: its kind and the value of that kind.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Integer, float Real)
{
    public static PreferenceValue Of(string text) => new(PreferenceKind.String, text, 0, 0f);

    public static PreferenceValue Of(int integer) => new(PreferenceKind.Int, null, integer, 0f);

    public static PreferenceValue Of(float real) => new(PreferenceKind.Float, null, 0, real);
}
