using Vantor.Engine.Scenes;
using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>A set of GUI styles (box and label) with a default font size.</summary>
[SharedByCopies]
public sealed class GuiSkin
{
    /// <summary>Font size of a skin that sets none.</summary>
    public const int StandardFontSize = 14;

    private int defaultFontSize = StandardFontSize;

    public GuiSkin(string name = "Default")
    {
        Name = name;
        Box = new GuiStyle("box")
        {
            Skin = this,
            Alignment = TextAnchor.UpperCenter,
            Padding = Padding.All(4f),
            TextColor = Vector4.One,
            Background = new Vector4(0.1f, 0.1f, 0.1f, 0.75f),
        };
        Label = new GuiStyle("label")
        {
            Skin = this,
            Alignment = TextAnchor.UpperLeft,
            Padding = new Padding(2f, 2f, 1f, 2f),
            TextColor = new Vector4(0.9f, 0.9f, 0.9f, 1f),
        };
    }

    public string Name { get; }

    public GuiStyle Box { get; }

    public GuiStyle Label { get; }

    /// <summary>Size used by styles whose font size is 0.</summary>
    public int DefaultFontSize
    {
        get => defaultFontSize;
        set => defaultFontSize = Math.Max(1, value);
    }
}
