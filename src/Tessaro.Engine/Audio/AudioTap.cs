using System.Runtime.CompilerServices;

namespace Tessaro.Engine.Audio;

/// <summary>
/// A copy of the mixer's output for one reader on another thread: the audio thread writes each
/// block it renders into a preallocated ring (no lock, no allocation, never waiting), and the
/// reader takes what is there. When the reader falls behind by the whole ring, the newest samples
/// are dropped and counted, so the sound itself is never held up.
/// </summary>
public sealed class AudioTap
{
    private readonly float[] ring;
    private readonly int mask;
    private long written;
    private long read;
    private long dropped;

    /// <summary>Creates a tap holding up to <paramref name="capacity"/> samples (rounded up to a power of two).</summary>
    public AudioTap(int capacity)
    {
        int size = 1;
        while (size < capacity)
            size <<= 1;
        ring = new float[size];
        mask = size - 1;
    }

    /// <summary>Samples dropped because the reader fell behind.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Copies a block of samples in. Audio thread only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(ReadOnlySpan<float> samples)
    {
        long w = written;
        long free = ring.Length - (w - Volatile.Read(ref read));
        if (samples.Length > free)
        {
            Interlocked.Add(ref dropped, samples.Length);
            return;
        }
        for (int i = 0; i < samples.Length; i++)
            ring[(int)((w + i) & mask)] = samples[i];
        Volatile.Write(ref written, w + samples.Length);
    }

    /// <summary>Takes up to <paramref name="into"/>'s length of samples out; returns how many. Reader thread only.</summary>
    public int Read(Span<float> into)
    {
        long r = read;
        int n = (int)Math.Min(into.Length, Volatile.Read(ref written) - r);
        for (int i = 0; i < n; i++)
            into[i] = ring[(int)((r + i) & mask)];
        Volatile.Write(ref read, r + n);
        return n;
    }
}
