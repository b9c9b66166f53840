namespace Vantor.Rooms.Transport;

internal interface IClientTransportSink
{
    void OnTransportConnected();

    /// <summary>The span is valid only during the call.</summary>
    void OnTransportReceive(ReadOnlySpan<byte> message, bool reliable);

    void OnTransportDisconnected(DisconnectCause cause, string message);
}
