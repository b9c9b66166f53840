using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Input;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>
/// Lights a hold control while a finger is on it, and, with <see cref="litWhileAxis"/> set, while that virtual
/// axis is above 0 whatever drives it (keys, a gamepad, the bot): the JETS button lights while the jets fire.
/// </summary>
public sealed class PressFeedback : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Image? plate;
    public Vector4 normalColor;
    public Vector4 pressedColor;
    public string? litWhileAxis;
    private int pointersDown;
    private bool lit;

    public bool IsPressed => pointersDown > 0;

    /// <summary>Shown lit: pressed, or its axis above 0.</summary>
    public bool IsLit => IsPressed || lit;

    protected override void Update()
    {
        bool now = litWhileAxis is not null && VirtualInput.GetAxis(litWhileAxis) > 0f;
        if (now != lit)
        {
            lit = now;
            Show();
        }
    }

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
            plate.Color = IsLit ? pressedColor : normalColor;
        }
    }
}
