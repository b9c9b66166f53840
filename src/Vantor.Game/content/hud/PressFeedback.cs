using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>Lights a hold control while a finger is on it.</summary>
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
    }
}
