using Vantor.Engine.Scenes;
namespace Vantor.Engine.UI;

/// <summary>One entry of a drop-down: its text and an optional picture. Immutable, so copies may share it.</summary>
[SharedByCopies]
public sealed record DropdownOption(string Text, Texture? Image = null);
