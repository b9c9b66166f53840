namespace Vantor.Rooms.Protocol;

/// <summary>A message that cannot be read: truncated, out of range or of an unknown kind.</summary>
internal sealed class WireFormatException : Exception
{
    public WireFormatException(string message)
        : base(message)
    {
    }
}
