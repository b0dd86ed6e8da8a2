using System.Buffers.Binary;

namespace Tessaro.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM WAV to a seekable stream as the samples come. The header is written first
/// and its two sizes are brought up to date by <see cref="UpdateHeader"/> (and on disposal), so
/// the file on disk is a complete WAV file of what was written so far after every update.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly Stream stream;
    private readonly bool leaveOpen;
    private readonly byte[] buffer = new byte[8192];
    private long dataBytes;

    /// <summary>
    /// Starts a WAV file of <paramref name="channels"/> channels at <paramref name="sampleRate"/> on
    /// <paramref name="stream"/>, which disposal closes unless <paramref name="leaveOpen"/>.
    /// </summary>
    public WavWriter(Stream stream, int sampleRate, int channels, bool leaveOpen = false)
    {
        if (!stream.CanSeek || !stream.CanWrite)
            throw new ArgumentException("A WAV file is written to a seekable, writable stream.", nameof(stream));
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        SampleRate = sampleRate;
        Channels = channels;
        stream.Write(Header(0));
    }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Channels per frame.</summary>
    public int Channels { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / (2 * Channels);

    /// <summary>Appends interleaved samples in -1 to 1 (clipped beyond), as 16-bit.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        while (interleaved.Length > 0)
        {
            int n = Math.Min(interleaved.Length, buffer.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float x = interleaved[i];
                int v = float.IsFinite(x) ? (int)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f) : 0;
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * i), (short)v);
            }
            stream.Write(buffer, 0, 2 * n);
            dataBytes += 2 * n;
            interleaved = interleaved[n..];
        }
    }

    /// <summary>Writes the sizes of what is there into the header and flushes, so the file is complete as it stands.</summary>
    public void UpdateHeader()
    {
        long at = stream.Position;
        stream.Position = 0;
        stream.Write(Header(dataBytes));
        stream.Position = at;
        stream.Flush();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        UpdateHeader();
        if (!leaveOpen)
            stream.Dispose();
    }

    private byte[] Header(long data)
    {
        uint size = (uint)Math.Min(data, uint.MaxValue - HeaderBytes);
        var h = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), size + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), size);
        return h;
    }
}
