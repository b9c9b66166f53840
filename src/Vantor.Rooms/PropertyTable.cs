using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Vantor.Rooms;

/// <summary>
/// Custom properties: string keys (ordinal, case-sensitive) to typed values, iterated in insertion order.
/// Replacing a key keeps its position. In an update sent to the room, a null value removes the key.
/// </summary>
public sealed class PropertyTable : IReadOnlyDictionary<string, RoomValue>
{
    private readonly List<KeyValuePair<string, RoomValue>> entries = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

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
        get => index.TryGetValue(key, out var i) ? entries[i].Value : RoomValue.Null;
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            if (index.TryGetValue(key, out var i))
            {
                entries[i] = new(key, value);
            }
            else
            {
                index[key] = entries.Count;
                entries.Add(new(key, value));
            }
        }
    }

    public void Add(string key, RoomValue value)
    {
        if (index.ContainsKey(key))
        {
            throw new ArgumentException($"The key \"{key}\" is already present.", nameof(key));
        }
        this[key] = value;
    }

    public bool Remove(string key)
    {
        if (!index.TryGetValue(key, out var i))
        {
            return false;
        }
        entries.RemoveAt(i);
        index.Remove(key);
        for (var j = i; j < entries.Count; j++)
        {
            index[entries[j].Key] = j;
        }
        return true;
    }

    public void Clear()
    {
        entries.Clear();
        index.Clear();
    }

    public bool ContainsKey(string key) => index.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out RoomValue value)
    {
        if (index.TryGetValue(key, out var i))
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

    public IEnumerator<KeyValuePair<string, RoomValue>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "{" + string.Join(", ", entries.Select(e => e.Key + "=" + e.Value)) + "}";
}
