using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Vantor.Rooms.Client;

namespace Vantor.Rooms.Protocol;

/// <summary>
/// Bounds-checked reader of one message. Every read that runs past the end, or finds a value out of the limits,
/// throws <see cref="WireFormatException"/>: the caller drops the message whole.
/// </summary>
internal ref struct WireReader
{
    /// <summary>
    /// The second argument makes bad bytes throw; otherwise they would quietly turn into
    /// replacement characters.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> data;
    /// <summary>
    /// Stays between 0 and data.Length, since only Take moves it. A copy of this struct has its own
    /// position, so pass the reader by ref to share progress.
    /// </summary>
    private int position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public readonly int Position => position;

    public readonly int Remaining => data.Length - position;

    public readonly bool AtEnd => position == data.Length;

    /// <summary>
    /// Looking at the rest doesn't consume it.
    /// </summary>
    public readonly ReadOnlySpan<byte> Rest => data[position..];

    /// <summary>
    /// Both offsets count from the start of the message, as Position does, so two saved positions
    /// cut out the bytes read between them.
    /// </summary>
    public readonly ReadOnlySpan<byte> Slice(int start, int end) => data[start..end];

    public byte ReadByte() => Take(1)[0];

    /// <summary>
    /// Only 0 and 1 are accepted, so each boolean has a single encoding.
    /// </summary>
    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new WireFormatException($"Bad boolean {b}."),
    };

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A string of at most <paramref name="maxChars"/> characters (valid UTF-8 only).</summary>
    public string ReadString(int maxChars) => ReadString(maxChars, known: null);

    /// <summary>A string; when <paramref name="known"/> holds an equal key, that key is returned instead of a new string.</summary>
    private string ReadString(int maxChars, PropertyTable? known)
    {
        int count = ReadUShort();
        if (count > maxChars * 4)
        {
            throw new WireFormatException($"String of {count} bytes exceeds {maxChars} characters.");
        }
        var bytes = Take(count);
        try
        {
            if (known is null)
            {
                var s = strictUtf8.GetString(bytes);
                return s.Length <= maxChars ? s : throw TooLong(s.Length, maxChars);
            }
            // Keys are short (the caller's limit): decoded on the stack, a new string only for a key the table lacks.
            Span<char> chars = stackalloc char[count];
            var length = strictUtf8.GetChars(bytes, chars);
            return length <= maxChars ? known.KeyEqualTo(chars[..length]) ?? new string(chars[..length]) : throw TooLong(length, maxChars);
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("String is not valid UTF-8.");
        }
    }

    private static WireFormatException TooLong(int length, int maxChars) => new($"String of {length} characters exceeds {maxChars}.");

    /// <summary>Reads only the length and skips the bytes; the caller copies the span as it stands.</summary>
    public void SkipString(int maxChars) => ReadString(maxChars);

    /// <summary>
    /// C# evaluates arguments from left to right, so the components are read as X, Y, Z, the order
    /// WriteVector3 uses.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A typed value; player references are resolved by <paramref name="resolve"/> (null leaves them unresolved).</summary>
    public RoomValue ReadValue(Func<int, RoomPlayer?>? resolve)
    {
        // The cast accepts any byte; unknown kinds are caught by the default case.
        var kind = (RoomValueKind)ReadByte();
        switch (kind)
        {
            case RoomValueKind.Null:
                return RoomValue.Null;
            case RoomValueKind.Int:
                return RoomValue.FromInt(ReadInt());
            case RoomValueKind.Float:
                return RoomValue.FromFloat(ReadFloat());
            case RoomValueKind.Double:
                return RoomValue.FromDouble(ReadDouble());
            case RoomValueKind.Bool:
                return RoomValue.FromBool(ReadBool());
            case RoomValueKind.String:
                return RoomValue.FromString(ReadString(RoomLimits.MaxStringLength));
            case RoomValueKind.StringArray:
                int count = ReadUShort();
                // Checked before the allocation, so a short message with a huge count can't claim
                // a large array.
                if (count > RoomLimits.MaxArrayLength)
                {
                    throw new WireFormatException($"Array of {count} elements exceeds {RoomLimits.MaxArrayLength}.");
                }
                var items = new string[count];
                for (var i = 0; i < count; i++)
                {
                    items[i] = ReadString(RoomLimits.MaxStringLength);
                }
                return RoomValue.FromStringArray(items);
            case RoomValueKind.Player:
                var actor = ReadInt();
                // The actor number is kept even when there is no resolver or it finds no player.
                return RoomValue.FromActorNumber(actor, resolve?.Invoke(actor));
            case RoomValueKind.Vector3:
                return RoomValue.FromVector3(ReadVector3());
            case RoomValueKind.Quaternion:
                return RoomValue.FromQuaternion(ReadQuaternion());
            default:
                throw new WireFormatException($"Unknown value kind {(byte)kind}.");
        }
    }

    public PropertyTable ReadProperties(Func<int, RoomPlayer?>? resolve)
    {
        var table = new PropertyTable();
        ReadProperties(table, known: null, resolve);
        return table;
    }

    /// <summary>
    /// Reads a table into <paramref name="into"/> (cleared first). A key that <paramref name="known"/> already holds
    /// is taken from there, so a table republished with the same keys costs no new strings.
    /// </summary>
    public void ReadProperties(PropertyTable into, PropertyTable? known, Func<int, RoomPlayer?>? resolve)
    {
        int count = ReadUShort();
        if (count > RoomLimits.MaxPropertiesPerTable)
        {
            throw new WireFormatException($"Table of {count} properties exceeds {RoomLimits.MaxPropertiesPerTable}.");
        }
        into.Clear();
        for (var i = 0; i < count; i++)
        {
            var key = ReadString(RoomLimits.MaxPropertyKeyLength, known);
            into[key] = ReadValue(resolve);
        }
    }

    public string[] ReadStrings(int maxCount, int maxChars)
    {
        int count = ReadUShort();
        if (count > maxCount)
        {
            throw new WireFormatException($"List of {count} strings exceeds {maxCount}.");
        }
        var items = new string[count];
        for (var i = 0; i < count; i++)
        {
            items[i] = ReadString(maxChars);
        }
        return items;
    }

    /// <summary>
    /// Call it after the last field; without it, extra bytes after a readable message would go
    /// unnoticed.
    /// </summary>
    public readonly void ExpectEnd()
    {
        if (!AtEnd)
        {
            throw new WireFormatException($"{Remaining} unexpected bytes at the end.");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with what is left, instead of adding count to position, can't overflow. A
        // failed read leaves the position where it was.
        if (count > data.Length - position)
        {
            throw new WireFormatException("Message ends early.");
        }
        var span = data.Slice(position, count);
        position += count;
        return span;
    }
}
