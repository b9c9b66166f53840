using System.Text;
using Vantor.Engine.UI;

namespace Vantor.Engine.Services;

/// <summary>
/// One background GET. Its fields are written by the worker and published by <see cref="IsDone"/>; read them only
/// once it is true (routines on the main thread poll it once per frame).
/// </summary>
public sealed class WebRequest
{
    private volatile bool isDone;
    private string? text;

    internal WebRequest(string url, bool decodePicture)
    {
        Url = url;
        DecodesPicture = decodePicture;
    }

    public string Url { get; }

    /// <summary>The body is decoded into <see cref="Picture"/> once received.</summary>
    public bool DecodesPicture { get; }

    /// <summary>The request has ended, one way or the other.</summary>
    public bool IsDone
    {
        get => isDone;
        internal set => isDone = value;
    }

    /// <summary>Why the request failed (no connection, time-out, refused body, undecodable picture); null on success.</summary>
    public string? Error { get; internal set; }

    /// <summary>HTTP status of the (final, after redirects) answer; 0 when none arrived.</summary>
    public int StatusCode { get; internal set; }

    /// <summary>The body as received; empty until done or after a failure.</summary>
    public byte[] Bytes { get; internal set; } = [];

    /// <summary>The decoded picture of a picture request that succeeded.</summary>
    public Texture? Picture { get; internal set; }

    internal Encoding? BodyEncoding { get; set; }

    /// <summary>The body as text: a byte-order mark decides the encoding, else the charset the server named, else UTF-8. The mark itself is dropped.</summary>
    public string Text => text ??= new StreamReader(new MemoryStream(Bytes, writable: false), BodyEncoding ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();

    public override string ToString() => $"GET {Url}" + (IsDone ? Error is null ? $" -> {StatusCode}, {Bytes.Length} bytes" : $" failed: {Error}" : " (running)");
}
