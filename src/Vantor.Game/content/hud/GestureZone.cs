using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>
/// A touch zone that tells its gestures apart and calls the listeners of each: press, slide (after the drag
/// threshold), hold (still for <see cref="holdSeconds"/>), release, and tap (a short press without sliding), whose
/// effect lasts <see cref="tapBurstSeconds"/> before the tap-end listeners run. A press that follows the previous
/// one within <see cref="quickPressSeconds"/> is the second tap of a double tap: it is neither a hold nor a tap, so
/// double-tap-and-hold keeps what the double tap set. One finger at a time; times are real time.
/// </summary>
public sealed class GestureZone : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    public float holdSeconds = 0.35f;
    public float tapSeconds = 0.25f;
    public float tapBurstSeconds = 0.6f;
    public float quickPressSeconds = 0.5f;

    public readonly List<Action<BaseEventData>> onPress = new();
    public readonly List<Action<BaseEventData>> onSlide = new();
    public readonly List<Action<BaseEventData>> onHold = new();
    public readonly List<Action<BaseEventData>> onRelease = new();
    public readonly List<Action<BaseEventData>> onTap = new();
    public readonly List<Action<BaseEventData>> onTapEnd = new();

    private PointerEventData? finger;
    private double pressTime = double.NegativeInfinity;
    private double burstEnd = double.NaN;
    private bool slid;
    private bool held;
    private bool quick;

    /// <summary>A finger is on the zone.</summary>
    public bool IsPressed => finger is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (finger is not null)
        {
            return;
        }
        double now = Now;
        EndBurst(eventData);
        quick = now - pressTime < quickPressSeconds;
        pressTime = now;
        finger = eventData;
        slid = false;
        held = false;
        Call(onPress, eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData == finger)
        {
            slid = true;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData == finger)
        {
            slid = true;
            Call(onSlide, eventData);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData != finger)
        {
            return;
        }
        finger = null;
        Call(onRelease, eventData);
        if (!slid && !held && !quick && Now - pressTime < tapSeconds && onTap.Count > 0)
        {
            Call(onTap, eventData);
            burstEnd = Now + tapBurstSeconds;
        }
    }

    protected override void Update()
    {
        double now = Now;
        if (finger is not null && !slid && !held && !quick && now - pressTime >= holdSeconds)
        {
            held = true;
            Call(onHold, finger);
        }
        if (!double.IsNaN(burstEnd) && now >= burstEnd)
        {
            EndBurst(finger ?? new PointerEventData(PointerSample.MouseId));
        }
    }

    protected override void OnDisabled()
    {
        // Hidden mid-gesture: let go of what it set, as a lifted finger would.
        if (finger is not null)
        {
            PointerEventData last = finger;
            finger = null;
            Call(onRelease, last);
        }
        if (!double.IsNaN(burstEnd))
        {
            EndBurst(new PointerEventData(PointerSample.MouseId));
        }
    }

    private double Now => Engine.Clock.RealtimeSinceStartup;

    private void EndBurst(BaseEventData data)
    {
        if (!double.IsNaN(burstEnd))
        {
            burstEnd = double.NaN;
            Call(onTapEnd, data);
        }
    }

    private static void Call(List<Action<BaseEventData>> listeners, BaseEventData data)
    {
        foreach (Action<BaseEventData> listener in listeners.ToArray())
        {
            listener(data);
        }
    }
}
