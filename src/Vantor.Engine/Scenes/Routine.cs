using System.Collections;

namespace Vantor.Engine.Scenes;

/// <summary>
/// A waiting routine started by a behaviour: an iterator resumed once per frame after the frame updates.
/// Yield <c>null</c> for the next frame, <see cref="WaitForEndOfFrame"/>, <see cref="WaitSeconds"/> (scaled time),
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, another <see cref="Routine"/> or a nested iterator.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal bool AtEndOfFrame => waitingOn is WaitForEndOfFrame;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Owner.routines?.Remove(this);
    }
}
