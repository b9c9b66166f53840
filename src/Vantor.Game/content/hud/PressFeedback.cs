using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>Lights a hold control while a finger is on it: brighter and a touch smaller, like a key going down.</summary>
public sealed class PressFeedback : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Image? plate;
    public Vector4 normalColor;
    public Vector4 pressedColor;
    private int pointersDown;

    public bool IsPressed => pointersDown > 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        pointersDown++;
        Show();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointersDown = Math.Max(0, pointersDown - 1);
        Show();
    }

    protected override void OnDisabled()
    {
        // Hidden with a finger on it: the release still arrives, but it starts afresh when shown again.
        pointersDown = 0;
        Show();
    }

    private void Show()
    {
        if (plate is not null && !plate.IsDestroyed)
        {
            plate.Color = IsPressed ? pressedColor : normalColor;
        }
        Transform.LocalScale = IsPressed ? new Vector3(0.94f, 0.94f, 1f) : Vector3.One;
    }
}
