namespace Vantor.Engine.Scenes;

/// <summary>
/// Marks a type whose instances an original and its instantiated copies share: assets that do not change while
/// the game runs (meshes, clips, textures, skins) and process-wide services (the game's settings). Instantiation
/// refuses to share a reference of any other type, so run-time state held in a plain object cannot leak from an
/// original into its copies.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedByCopiesAttribute : Attribute
{
}
