using System.Text;

namespace Vantor.Engine.Services;

/// <summary>The answer of a blocking GET: status code and the body (read up to a limit) as a stream.</summary>
public sealed class BlockingResponse : IDisposable
{
    internal BlockingResponse(int statusCode, Stream body, Encoding? encoding)
    {
        StatusCode = statusCode;
        Body = body;
        Encoding = encoding ?? Encoding.UTF8;
    }

    public int StatusCode { get; }

    public Stream Body { get; }

    /// <summary>The charset the server named, UTF-8 otherwise.</summary>
    public Encoding Encoding { get; }

    public void Dispose() => Body.Dispose();
}
