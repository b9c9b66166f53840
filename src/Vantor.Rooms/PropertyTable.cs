using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Vantor.Rooms;

/// <summary>
/// Custom properties: string keys (ordinal, case-sensitive) to typed values, iterated in insertion order.
/// Replacing a key keeps its position. In an update sent to the room, a null value removes the key.
/// </summary>
public sealed class PropertyTable : IReadOnlyDictionary<string, RoomValue>
{
    // Tables are small (a handful of keys): a list searched in order, with an index only once it grows.
    private const int IndexFrom = 12;

    private readonly List<KeyValuePair<string, RoomValue>> entries = new();
    private Dictionary<string, int>? index;

    public PropertyTable()
    {
    }

    public PropertyTable(IEnumerable<KeyValuePair<string, RoomValue>> source)
    {
        foreach (var pair in source)
        {
            this[pair.Key] = pair.Value;
        }
    }

    public int Count => entries.Count;

    public IEnumerable<string> Keys => entries.Select(e => e.Key);

    public IEnumerable<RoomValue> Values => entries.Select(e => e.Value);

    /// <summary>Reading an absent key gives <see cref="RoomValue.Null"/>; writing adds or replaces.</summary>
    public RoomValue this[string key]
    {
        get => Find(key) is var i and >= 0 ? entries[i].Value : RoomValue.Null;
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            var i = Find(key);
            if (i >= 0)
            {
                entries[i] = new(key, value);
                return;
            }
            entries.Add(new(key, value));
            if (index is not null)
            {
                index[key] = entries.Count - 1;
            }
            else if (entries.Count >= IndexFrom)
            {
                Reindex();
            }
        }
    }

    public void Add(string key, RoomValue value)
    {
        if (ContainsKey(key))
        {
            throw new ArgumentException($"The key \"{key}\" is already present.", nameof(key));
        }
        this[key] = value;
    }

    public bool Remove(string key)
    {
        var i = Find(key);
        if (i < 0)
        {
            return false;
        }
        entries.RemoveAt(i);
        if (index is not null)
        {
            Reindex();
        }
        return true;
    }

    public void Clear()
    {
        entries.Clear();
        index = null;
    }

    public bool ContainsKey(string key) => Find(key) >= 0;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out RoomValue value)
    {
        var i = Find(key);
        if (i >= 0)
        {
            value = entries[i].Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Applies an update: null values remove their keys, others add or replace.</summary>
    internal void Merge(PropertyTable update)
    {
        foreach (var pair in update.entries)
        {
            if (pair.Value.IsNull)
            {
                Remove(pair.Key);
            }
            else
            {
                this[pair.Key] = pair.Value;
            }
        }
    }

    /// <summary>How many keys the table would hold after <see cref="Merge"/> of <paramref name="update"/>.</summary>
    internal int CountAfterMerge(PropertyTable update)
    {
        var count = entries.Count;
        foreach (var pair in update.entries)
        {
            var present = ContainsKey(pair.Key);
            if (pair.Value.IsNull && present)
            {
                count--;
            }
            else if (!pair.Value.IsNull && !present)
            {
                count++;
            }
        }
        return count;
    }

    public List<KeyValuePair<string, RoomValue>>.Enumerator GetEnumerator() => entries.GetEnumerator();

    IEnumerator<KeyValuePair<string, RoomValue>> IEnumerable<KeyValuePair<string, RoomValue>>.GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => entries.GetEnumerator();

    public override string ToString() => "{" + string.Join(", ", entries.Select(e => e.Key + "=" + e.Value)) + "}";

    /// <summary>The table's key equal to <paramref name="key"/>, or null.</summary>
    internal string? KeyEqualTo(ReadOnlySpan<char> key)
    {
        if (index is not null)
        {
            return index.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var found, out _) ? found : null;
        }
        foreach (var entry in entries)
        {
            if (key.SequenceEqual(entry.Key))
            {
                return entry.Key;
            }
        }
        return null;
    }

    private int Find(string key)
    {
        if (index is not null)
        {
            return index.TryGetValue(key, out var i) ? i : -1;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private void Reindex()
    {
        index = new Dictionary<string, int>(entries.Count, StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            index[entries[i].Key] = i;
        }
    }
}
