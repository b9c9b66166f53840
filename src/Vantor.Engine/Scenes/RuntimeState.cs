namespace Vantor.Engine.Scenes;

/// <summary>
/// Base of a component's run-time state holder (a body handle, pending forces, a playback position). Instantiation
/// never copies a field of this type, whatever its marks: the copy keeps the fresh holder its constructor made, so
/// state kept in the holder cannot leak from an original into its copies.
/// </summary>
public abstract class RuntimeState
{
}
