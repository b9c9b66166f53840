namespace Vantor.Engine.UI;

/// <summary>Data passed to UI event handlers; pointer events pass a <see cref="PointerEventData"/>.</summary>
public class BaseEventData
{
    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
