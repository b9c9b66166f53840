/*
 * Holds a kind tag beside three storage slots, of which each kind fills the ones it needs. The
 * From factories, and the implicit conversions that forward to them, go through one private
 * constructor that sets tag and payload together. The As readers check the tag first and throw on
 * a mismatch, so a payload is not reinterpreted as another kind. Equality, hashing and text switch
 * on the same tag, so a new kind needs a factory, a reader and a look at each of those switches.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Rooms.Client;

namespace Vantor.Rooms;

/// <summary>
/// One typed value carried by the room service: a remote-call argument, a custom property or a state stream item.
/// Only the kinds of <see cref="RoomValueKind"/> travel; anything else cannot be built, so nothing untyped reaches the wire.
/// </summary>
public readonly struct RoomValue : IEquatable<RoomValue>
{
    /// <summary>
    /// Payload of Int, Float, Double, Bool and Player (the actor number); it stays 0 for the other
    /// kinds. Equals and GetHashCode compare and hash it directly in their default arms.
    /// </summary>
    private readonly long bits;
    /// <summary>
    /// Payload of Quaternion, and of Vector3 in X, Y and Z with W left at 0.
    /// </summary>
    private readonly Quaternion quad;
    /// <summary>
    /// A string, the private string array copy, or the RoomPlayer. For kind Player it may be null,
    /// and then the actor number in bits is what remains.
    /// </summary>
    private readonly object? reference;

    /// <summary>
    /// Private because nothing here checks that the payload fits the kind; the casts in the readers
    /// rely on the factories pairing them correctly.
    /// </summary>
    private RoomValue(RoomValueKind kind, long bits, Quaternion quad, object? reference)
    {
        Kind = kind;
        this.bits = bits;
        this.quad = quad;
        this.reference = reference;
    }

    public RoomValueKind Kind { get; }

    public bool IsNull => Kind == RoomValueKind.Null;

    /// <summary>
    /// The default struct has kind 0, which is Null, so an unassigned field or a new array element
    /// already equals this value.
    /// </summary>
    public static RoomValue Null => default;

    public static RoomValue FromInt(int value) => new(RoomValueKind.Int, value, default, null);

    /// <summary>
    /// Stores the raw bit pattern, not a converted number: 1f becomes 0x3F800000, or 1065353216.
    /// Patterns with the sign bit set are sign-extended into the long, and the cast to int in
    /// AsFloat drops the extra bits again.
    /// </summary>
    public static RoomValue FromFloat(float value) => new(RoomValueKind.Float, BitConverter.SingleToInt32Bits(value), default, null);

    public static RoomValue FromDouble(double value) => new(RoomValueKind.Double, BitConverter.DoubleToInt64Bits(value), default, null);

    public static RoomValue FromBool(bool value) => new(RoomValueKind.Bool, value ? 1 : 0, default, null);

    /// <summary>
    /// A null string becomes kind Null, so AsString on the result throws instead of returning null;
    /// check IsNull first where null is possible. An empty string keeps kind String.
    /// </summary>
    public static RoomValue FromString(string? value) => value is null ? Null : new(RoomValueKind.String, 0, default, value);

    /// <summary>A copy of the array is kept, so later changes by the caller do not show.</summary>
    public static RoomValue FromStringArray(IReadOnlyList<string>? value)
    {
        if (value is null)
        {
            return Null;
        }
        // An empty list gives an empty array of kind StringArray, which is not equal to Null.
        var copy = new string[value.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            // Null elements are refused here, so code that reads the array later can rely on each
            // element being a string.
            copy[i] = value[i] ?? throw new ArgumentException("String arrays cannot hold null elements.", nameof(value));
        }
        return new(RoomValueKind.StringArray, 0, default, copy);
    }

    /// <summary>
    /// The actor number is copied into bits next to the reference, so AsActorNumber and Equals work
    /// without touching the player object.
    /// </summary>
    public static RoomValue FromPlayer(RoomPlayer? player) =>
        player is null ? Null : new(RoomValueKind.Player, player.ActorNumber, default, player);

    /// <summary>
    /// The vector shares the quaternion slot. W is fixed at 0 so that it cannot make two equal
    /// vectors compare or hash differently.
    /// </summary>
    public static RoomValue FromVector3(Vector3 value) => new(RoomValueKind.Vector3, 0, new Quaternion(value, 0f), null);

    public static RoomValue FromQuaternion(Quaternion value) => new(RoomValueKind.Quaternion, 0, value, null);

    /// <summary>A player reference known only by actor number (the player is not, or no longer, in the room).</summary>
    internal static RoomValue FromActorNumber(int actorNumber, RoomPlayer? player) =>
        new(RoomValueKind.Player, actorNumber, default, player);

    public static implicit operator RoomValue(int value) => FromInt(value);

    public static implicit operator RoomValue(float value) => FromFloat(value);

    public static implicit operator RoomValue(double value) => FromDouble(value);

    public static implicit operator RoomValue(bool value) => FromBool(value);

    public static implicit operator RoomValue(string? value) => FromString(value);

    /// <summary>
    /// Takes string[] because C# allows no user-defined conversion from an interface; other lists
    /// have to call FromStringArray.
    /// </summary>
    public static implicit operator RoomValue(string[]? value) => FromStringArray(value);

    public static implicit operator RoomValue(RoomPlayer? value) => FromPlayer(value);

    public static implicit operator RoomValue(Vector3 value) => FromVector3(value);

    public static implicit operator RoomValue(Quaternion value) => FromQuaternion(value);

    /// <summary>
    /// The readers convert nothing between kinds: a value built from the int 3 throws in AsDouble
    /// instead of giving 3.0.
    /// </summary>
    public int AsInt() => Kind == RoomValueKind.Int ? (int)bits : throw Mismatch(RoomValueKind.Int);

    public float AsFloat() => Kind == RoomValueKind.Float ? BitConverter.Int32BitsToSingle((int)bits) : throw Mismatch(RoomValueKind.Float);

    public double AsDouble() => Kind == RoomValueKind.Double ? BitConverter.Int64BitsToDouble(bits) : throw Mismatch(RoomValueKind.Double);

    public bool AsBool() => Kind == RoomValueKind.Bool ? bits != 0 : throw Mismatch(RoomValueKind.Bool);

    public string AsString() => Kind == RoomValueKind.String ? (string)reference! : throw Mismatch(RoomValueKind.String);

    /// <summary>The elements of a string array (read-only; the value keeps its own copy).</summary>
    public IReadOnlyList<string> AsStringArray() =>
        Kind == RoomValueKind.StringArray ? (string[])reference! : throw Mismatch(RoomValueKind.StringArray);

    /// <summary>The referenced player, or null when that player is not in the receiver's room.</summary>
    public RoomPlayer? AsPlayer() => Kind == RoomValueKind.Player ? reference as RoomPlayer : throw Mismatch(RoomValueKind.Player);

    /// <summary>The actor number of a player reference.</summary>
    public int AsActorNumber() => Kind == RoomValueKind.Player ? (int)bits : throw Mismatch(RoomValueKind.Player);

    public Vector3 AsVector3() => Kind == RoomValueKind.Vector3 ? new Vector3(quad.X, quad.Y, quad.Z) : throw Mismatch(RoomValueKind.Vector3);

    public Quaternion AsQuaternion() => Kind == RoomValueKind.Quaternion ? quad : throw Mismatch(RoomValueKind.Quaternion);

    /// <summary>The value boxed as its natural .NET type (a string array as a fresh <c>string[]</c>), or null.</summary>
    public object? ToObject() => Kind switch
    {
        RoomValueKind.Int => AsInt(),
        RoomValueKind.Float => AsFloat(),
        RoomValueKind.Double => AsDouble(),
        RoomValueKind.Bool => AsBool(),
        RoomValueKind.String => AsString(),
        RoomValueKind.StringArray => ((string[])reference!).Clone(),
        RoomValueKind.Player => reference ?? (object)(int)bits,
        RoomValueKind.Vector3 => AsVector3(),
        RoomValueKind.Quaternion => AsQuaternion(),
        _ => null,
    };

    /// <summary>Text form in the invariant culture; numbers round-trip through their parse methods.</summary>
    public override string ToString() => Kind switch
    {
        RoomValueKind.Null => "",
        RoomValueKind.Int => AsInt().ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Float => AsFloat().ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Double => AsDouble().ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Bool => AsBool() ? "True" : "False",
        RoomValueKind.String => AsString(),
        RoomValueKind.StringArray => "[" + string.Join(", ", (string[])reference!) + "]",
        RoomValueKind.Player => reference is RoomPlayer p ? p.ToString() : "#" + ((int)bits).ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Vector3 => AsVector3().ToString(null, CultureInfo.InvariantCulture),
        RoomValueKind.Quaternion => string.Create(CultureInfo.InvariantCulture, $"{{X:{quad.X} Y:{quad.Y} Z:{quad.Z} W:{quad.W}}}"),
        _ => "",
    };

    /// <summary>
    /// Kinds must match before payloads are looked at, so the int 1 and the bool true differ
    /// although both store 1 in bits. Floats and doubles compare by bit pattern: a NaN equals the
    /// same NaN, while 0.0 and -0.0 differ. Players compare by actor number alone, so a reference
    /// with its player object equals one without it.
    /// </summary>
    public bool Equals(RoomValue other)
    {
        if (Kind != other.Kind)
        {
            return false;
        }
        return Kind switch
        {
            RoomValueKind.Null => true,
            RoomValueKind.String => string.Equals((string)reference!, (string)other.reference!, StringComparison.Ordinal),
            RoomValueKind.StringArray => ((string[])reference!).AsSpan().SequenceEqual((string[])other.reference!),
            RoomValueKind.Vector3 or RoomValueKind.Quaternion => quad.Equals(other.quad),
            _ => bits == other.bits,
        };
    }

    public override bool Equals(object? obj) => obj is RoomValue other && Equals(other);

    /// <summary>
    /// Must agree with Equals, so each arm hashes just what Equals compares. String arrays hash
    /// their length alone, which is cheap and still valid: ["a"] and ["b"] share a hash and Equals
    /// tells them apart.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        RoomValueKind.String => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode((string)reference!)),
        RoomValueKind.StringArray => HashCode.Combine(Kind, ((string[])reference!).Length),
        RoomValueKind.Vector3 or RoomValueKind.Quaternion => HashCode.Combine(Kind, quad),
        _ => HashCode.Combine(Kind, bits),
    };

    public static bool operator ==(RoomValue left, RoomValue right) => left.Equals(right);

    public static bool operator !=(RoomValue left, RoomValue right) => !left.Equals(right);

    /// <summary>
    /// Returns the exception instead of throwing it, so the readers can use it in a throw
    /// expression inside their conditionals.
    /// </summary>
    private InvalidCastException Mismatch(RoomValueKind wanted) =>
        new($"The value is {Kind}, not {wanted}.");
}
