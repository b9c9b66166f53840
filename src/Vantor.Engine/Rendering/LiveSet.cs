/*
 * Pairs a dense list for iteration with a map from each item, compared by reference, to its list
 * position; Add and Remove must keep the two in step.
 */
namespace Vantor.Engine.Rendering;

/// <summary>Components currently live, with constant-time add and remove; order is not kept on removal.</summary>
internal sealed class LiveSet<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> indices = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => items;

    public int Count => items.Count;

    public bool Add(T item)
    {
        if (indices.ContainsKey(item))
        {
            return false;
        }
        indices[item] = items.Count;
        items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!indices.Remove(item, out int index))
        {
            return false;
        }
        int last = items.Count - 1;
        // The last item fills the gap so nothing else shifts: removing A from [A, B, C] leaves [C,
        // B], with C's index now 0.
        if (index != last)
        {
            T moved = items[last];
            items[index] = moved;
            indices[moved] = index;
        }
        items.RemoveAt(last);
        return true;
    }
}
