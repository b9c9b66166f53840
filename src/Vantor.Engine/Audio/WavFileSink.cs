/*
 * Converts float stereo samples to 16-bit little-endian PCM and streams them behind a 44-byte
 * header at the start of the file. The constructor writes a header with zero lengths, Write
 * appends samples and counts their bytes in dataBytes, and Flush rewrites the header from that
 * count. WriteHeader leaves the stream just past the header, so once samples exist its caller must
 * restore the end position.
 */
using System.Buffers.Binary;

namespace Vantor.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit stereo PCM WAV file. The header's lengths are brought up to date on every
/// <see cref="Flush"/> and on disposal, so a file cut short by a crash still opens up to its last flush.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream stream;
    private readonly byte[] buffer = new byte[8192];
    private int sampleRate;
    private long dataBytes;
    private bool disposed;

    public WavFileSink(string path, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        }
        Path = path;
        this.sampleRate = sampleRate;
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    /// <summary>
    /// A frame is one left and one right sample of 2 bytes each, hence 4 bytes.
    /// </summary>
    public long FramesWritten => dataBytes / 4;

    public void Write(ReadOnlySpan<float> interleavedStereo, int rate)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // One header describes the whole file, so the rate may change only while no samples are
        // stored; the rewritten header then leaves the stream where the first sample belongs.
        if (rate != sampleRate)
        {
            if (dataBytes > 0)
            {
                throw new InvalidOperationException($"'{Path}' holds {sampleRate} Hz audio; the mixer now renders {rate} Hz.");
            }
            sampleRate = rate;
            WriteHeader();
        }
        int used = 0;
        foreach (float sample in interleavedStereo)
        {
            // Scaling by 32767 keeps both ends within short: 1 gives 32767 and -1 gives -32767.
            short value = (short)MathF.Round(Mathx.Clamp(sample, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(used), value);
            used += 2;
            // The buffer length is even, so 2-byte steps land on it exactly, after 4096 samples.
            if (used == buffer.Length)
            {
                stream.Write(buffer, 0, used);
                used = 0;
            }
        }
        stream.Write(buffer, 0, used);
        dataBytes += interleavedStereo.Length * 2;
    }

    public void Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        long end = stream.Position;
        WriteHeader();
        // Without this, the next Write would overwrite the audio from byte 44.
        stream.Position = end;
        stream.Flush(flushToDisk: false);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Must run before disposed is set, because Flush throws on a disposed sink.
        Flush();
        disposed = true;
        stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        // The cap keeps the RIFF length, data plus 36, from overflowing 32 bits; 192000 data bytes
        // give 192036.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
        stream.Position = 0;
        stream.Write(header);
    }
}
