
/*
 * Stores behaviours in an array and records each one's index in its listSlots, so Add can ignore
 * duplicates and Remove needs no search. Remove only nulls the entry; Compact closes the gaps in
 * order and rewrites the indices once no ForEach is running.
 */
namespace Vantor.Engine.Scenes;

/// <summary>
/// Behaviours that receive one kind of callback, in the order they started. Removal leaves a hole that is
/// compacted when no iteration is running, so callbacks may enable and disable behaviours freely.
/// </summary>
internal sealed class BehaviourList
{
    /// <summary>
    /// Index into every member's listSlots, so it must be 0 to 3, and lists sharing members need
    /// different slots.
    /// </summary>
    private readonly int slot;
    private Behaviour?[] items = new Behaviour?[64];
    /// <summary>
    /// Length of the used part of items, holes included.
    /// </summary>
    private int count;
    private int holes;
    /// <summary>
    /// A depth rather than a flag, because a callback may start a nested ForEach.
    /// </summary>
    private int iterating;

    public BehaviourList(int slot)
    {
        this.slot = slot;
    }

    public void Add(Behaviour behaviour)
    {
        if (behaviour.listSlots[slot] >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        behaviour.listSlots[slot] = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        int index = behaviour.listSlots[slot];
        if (index < 0)
        {
            return;
        }
        items[index] = null;
        behaviour.listSlots[slot] = -1;
        holes++;
        Compact();
    }

    /// <summary>Calls <paramref name="callback"/> on every member present when the iteration began.</summary>
    public void ForEach(GameEngine engine, Action<Behaviour> callback, string phase)
    {
        iterating++;
        // Behaviours added during the pass land at or beyond end and wait for the next one.
        int end = count;
        bool rethrow = engine.Options.RethrowCallbackExceptions;
        try
        {
            for (int i = 0; i < end; i++)
            {
                Behaviour? behaviour = items[i];
                if (behaviour is null)
                {
                    continue;
                }
                if (rethrow)
                {
                    callback(behaviour);
                    continue;
                }
                try
                {
                    callback(behaviour);
                }
                catch (Exception e)
                {
                    engine.Logger.Error($"{behaviour.GetType().Name} on '{behaviour.SceneObject.Name}' failed in {phase}: {e}");
                }
            }
        }
        finally
        {
            // In a finally block so that a rethrown exception cannot leave compaction blocked.
            iterating--;
            Compact();
        }
    }

    private void Compact()
    {
        // Waits until a quarter of the entries or 32 of them are holes: with count 100, 24 holes
        // wait and 25 compact.
        if (iterating > 0 || holes == 0 || (holes < 32 && holes * 4 < count))
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Behaviour? behaviour = items[read];
            if (behaviour is null)
            {
                continue;
            }
            // write never passes read, so no unread entry is overwritten.
            behaviour.listSlots[slot] = write;
            items[write++] = behaviour;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
