using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>Sizes a layout group uses for this child instead of its own; negative values mean "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The layout groups above leave this child where it is.</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Share of the extra space along the group's axis, when the group controls that size.</summary>
    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;
}
