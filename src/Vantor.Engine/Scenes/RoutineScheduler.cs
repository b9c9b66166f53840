/*
 * Keeps the started routines in one list and resumes those whose wait is over. Start runs a body
 * at once up to its first wait; RunFrame and RunEndOfFrame then share Run, which asks Ready and
 * calls Advance. Stopping a routine only marks it done, so indexes hold during a pass and the list
 * is swept afterwards.
 */
using System.Collections;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Scenes;

/// <summary>Runs the waiting routines of one engine.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private readonly List<Routine> active = new();

    public RoutineScheduler(GameEngine engine)
    {
        this.engine = engine;
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            throw new InvalidOperationException(
                $"Routine cannot start on '{owner.SceneObject.Name}': the object is inactive or destroyed.");
        }
        var routine = new Routine(owner, body);
        owner.routines ??= new List<Routine>();
        owner.routines.Add(routine);
        active.Add(routine);
        // The routine is registered first, so a body that calls StopAllRoutines in its first step
        // finds itself. A body that ends or throws before it waits is returned already done.
        Advance(routine);
        return routine;
    }

    /// <summary>Resumes routines waiting for the next frame, for time or for a condition.</summary>
    public void RunFrame() => Run(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // The count is taken up front because a routine started during the pass has already run
        // its first step; with a yield of null it would otherwise advance twice in one frame.
        int count = active.Count;
        for (int i = 0; i < count && i < active.Count; i++)
        {
            Routine routine = active[i];
            if (routine.IsDone || routine.AtEndOfFrame != endOfFrame || !Ready(routine))
            {
                continue;
            }
            Advance(routine);
        }
        active.RemoveAll(r => r.IsDone);
    }

    private bool Ready(Routine routine)
    {
        switch (routine.waitingOn)
        {
            case null:
            case WaitForEndOfFrame:
                return true;
            case WaitSeconds:
                return engine.Clock.Time >= routine.resumeAt;
            case WaitRealSeconds:
                return engine.Clock.RealtimeSinceStartup >= routine.resumeAt;
            case WaitUntil until:
                return until.Condition();
            case Routine other:
                // A stopped routine counts as done too. A routine started by the waiting one sits
                // later in the list, so the waiter resumes a frame after it finishes.
                return other.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine routine)
    {
        while (!routine.IsDone)
        {
            if (routine.stack.Count == 0)
            {
                routine.Stop();
                return;
            }
            IEnumerator top = routine.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Logger.Error($"Routine on '{routine.Owner.SceneObject.Name}' failed: {e}");
                routine.Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext, and what it yielded is
            // then dropped.
            if (routine.IsDone)
            {
                return;
            }
            if (!more)
            {
                routine.stack.Pop();
                routine.waitingOn = null;
                if (routine.stack.Count == 0)
                {
                    routine.Stop();
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            // A nested iterator starts in the same frame, and when it ends the loop goes straight
            // on with the one below it.
            if (yielded is IEnumerator nested)
            {
                routine.stack.Push(nested);
                continue;
            }
            routine.waitingOn = yielded;
            switch (yielded)
            {
                case WaitSeconds wait:
                    // The deadline is absolute: a wait of 0.5 yielded at time 10 resumes in the
                    // first pass at 10.5 or later.
                    routine.resumeAt = engine.Clock.Time + wait.Seconds;
                    break;
                case WaitRealSeconds real:
                    routine.resumeAt = engine.Clock.RealtimeSinceStartup + real.Seconds;
                    break;
                case WaitUntil until when until.Condition():
                    // A condition that already holds still waits for the next frame.
                    break;
            }
            return;
        }
    }
}
