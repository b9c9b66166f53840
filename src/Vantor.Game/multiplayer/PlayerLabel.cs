using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Multiplayer;

/// <summary>A name box drawn over its object in the GUI pass, following the object on screen.</summary>
public sealed class PlayerLabel : Behaviour
{
    public GuiSkin? guiSkin;
    public string playerName = "Player Name";
    public Vector4 color = Vector4.One;
    public float fontSize = 10f;
    public float offsetX;
    public float offsetY = 0.5f;
    private float boxW = 150f;
    private float boxH = 20f;
    public bool messagePermanent = true;
    private Vector2 boxPosition;

    /// <summary>The label is drawn while this is above 0.</summary>
#pragma warning disable IDE1006 // the scene data knows it by this name
    public float messageDuration { get; set; }
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (messagePermanent)
        {
            messageDuration = 1f;
        }
    }

    protected override void OnGui()
    {
        if (messageDuration <= 0f || GuiEvent.Current is { Type: not GuiEventType.Repaint } || Camera.Main is not { } camera)
        {
            return;
        }
        Vector3 p = camera.WorldToScreenPoint(Transform.Position);
        // Behind the camera the projection comes out mirrored: a car behind the player would be named ahead of it.
        if (p.Z <= 0f)
        {
            return;
        }
        Draw(new Vector2(p.X, p.Y), Screen.Height);
    }

    /// <summary>Draws the box for a screen point (x right, y up) on a screen of the given height.</summary>
    internal Rect Draw(Vector2 screenPoint, float screenHeight)
    {
        Gui.Skin = guiSkin ?? Gui.Skin;
        boxPosition = new Vector2(screenPoint.X + boxW * -0.1f, screenHeight - screenPoint.Y + boxH * -0.5f);
        GuiStyle style = Gui.Skin.Box;
        style.FontSize = 10;
        Gui.ContentColor = color;
        Vector2 size = style.CalcSize(playerName);
        var rect = new Rect(boxPosition.X + size.X * -0.5f * offsetX, boxPosition.Y + offsetY, size.X, size.Y);
        Gui.Box(rect, playerName, style);
        return rect;
    }
}
