/*
 * Builds one message at a time in a byte array that grows as needed and is kept across Reset. Each
 * write asks Reserve for room, which also advances Length, and then fills that room. Composite
 * values are written as a count or kind followed by their parts, in the order WireReader expects,
 * so a change of layout must be made in both types.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Vantor.Rooms.Protocol;

/// <summary>Little-endian message writer over a growing buffer; reused, never shared between threads.</summary>
internal sealed class WireWriter
{
    private byte[] buffer;

    public WireWriter(int capacity = 256)
    {
        buffer = new byte[capacity];
    }

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer: take it after the last write, because growth moves the data to a
    /// new array and Reset lets later writes overwrite it.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    /// <summary>
    /// The whole array, including unused or old bytes past Length, so use it together with Length.
    /// </summary>
    public byte[] Buffer => buffer;

    /// <summary>
    /// Keeps the array and returns the writer, so a new message can be started in one expression
    /// without allocating.
    /// </summary>
    public WireWriter Reset()
    {
        Length = 0;
        return this;
    }

    /// <summary>
    /// The copy stays valid after Reset.
    /// </summary>
    public byte[] ToArray() => Span.ToArray();

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>UTF-8 with a ushort byte count.</summary>
    public void WriteString(string value)
    {
        // The prefix counts bytes, not characters: "é" is one character but is written as count 2
        // and two bytes. The limit is checked before anything is written.
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException("String too long for the wire.", nameof(value));
        }
        WriteUShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    /// <summary>
    /// The kind byte comes first because ReadValue uses it to choose how to read the rest. Null is
    /// that byte alone.
    /// </summary>
    public void WriteValue(RoomValue value)
    {
        WriteByte((byte)value.Kind);
        switch (value.Kind)
        {
            case RoomValueKind.Null:
                break;
            case RoomValueKind.Int:
                WriteInt(value.AsInt());
                break;
            case RoomValueKind.Float:
                WriteFloat(value.AsFloat());
                break;
            case RoomValueKind.Double:
                WriteDouble(value.AsDouble());
                break;
            case RoomValueKind.Bool:
                WriteBool(value.AsBool());
                break;
            case RoomValueKind.String:
                WriteString(value.AsString());
                break;
            case RoomValueKind.StringArray:
                var items = value.AsStringArray();
                WriteUShort((ushort)items.Count);
                foreach (var s in items)
                {
                    WriteString(s);
                }
                break;
            case RoomValueKind.Player:
                // Only the number travels; the reading side looks up the player.
                WriteInt(value.AsActorNumber());
                break;
            case RoomValueKind.Vector3:
                WriteVector3(value.AsVector3());
                break;
            case RoomValueKind.Quaternion:
                WriteQuaternion(value.AsQuaternion());
                break;
            default:
                throw new ArgumentException($"Unknown value kind {value.Kind}.", nameof(value));
        }
    }

    /// <summary>
    /// Entries go out in insertion order. Null values are written too, since in an update they mean
    /// removal.
    /// </summary>
    public void WriteProperties(PropertyTable table)
    {
        WriteUShort((ushort)table.Count);
        foreach (var pair in table)
        {
            WriteString(pair.Key);
            WriteValue(pair.Value);
        }
    }

    public void WriteStrings(IReadOnlyList<string> items)
    {
        WriteUShort((ushort)items.Count);
        foreach (var s in items)
        {
            WriteString(s);
        }
    }

    /// <summary>
    /// Doubles the array, or grows it to the exact need if that is larger: at 250 of 256 bytes, 10
    /// more give 512, but 600 more give 850. The span may hold old bytes after a Reset, so callers
    /// must fill all of it before reserving again.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (Length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        }
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
