namespace Vantor.Engine.Services;

/// <summary>The three kinds of value the preference store keeps.</summary>
internal enum PreferenceKind
{
    String,
    Int,
    Float,
}
