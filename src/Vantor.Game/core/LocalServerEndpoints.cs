namespace Vantor.Core;

/// <summary>Where the local background server listens on 127.0.0.1.</summary>
public sealed record LocalServerEndpoints(int RoomPort, int HttpPort, int Pid)
{
    /// <summary>"http://127.0.0.1:port".</summary>
    public string HttpBase => $"http://127.0.0.1:{HttpPort}";

    /// <summary>An absolute address on the HTTP side for a path starting with "/".</summary>
    public string Url(string path) => HttpBase + path;
}
