using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Tessaro.Sound;

/// <summary>
/// 16-bit samples read in place from a mapped range of a cache file, so they take no room on the
/// heap and the kernel can share them with its file cache. The range is unmapped when nothing
/// refers to this object any more: clips hold it through their samples, and a voice that still
/// plays a clip holds the clip's samples, so the memory is never freed under a sounding note.
/// </summary>
internal sealed unsafe class MappedSamples : MemoryManager<short>
{
    private readonly MemoryMappedViewAccessor view;
    private readonly short* start;
    private readonly int length;
    private int released;

    private MappedSamples(MemoryMappedViewAccessor view, long bytes)
    {
        this.view = view;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        start = (short*)(p + view.PointerOffset);
        length = checked((int)(bytes / sizeof(short)));
    }

    /// <summary>Maps <paramref name="bytes"/> bytes of the file from <paramref name="offset"/>, read-only.</summary>
    public static MappedSamples Map(MemoryMappedFile file, long offset, long bytes) =>
        new(file.CreateViewAccessor(offset, bytes, MemoryMappedFileAccess.Read), bytes);

    /// <summary>Samples in the range.</summary>
    public int Length => length;

    /// <summary>
    /// Reads one sample of every page of samples [<paramref name="from"/>, <paramref name="to"/>),
    /// so those pages are mapped in (from the file cache, or the disk) before anyone plays them.
    /// </summary>
    public int Touch(int from, int to, int pageBytes)
    {
        from = Math.Clamp(from, 0, length);
        to = Math.Clamp(to, from, length);
        int step = pageBytes / sizeof(short);
        int sum = 0;
        for (int i = from; i < to; i += step)
            sum += Volatile.Read(ref start[i]);
        if (to > from)
            sum += Volatile.Read(ref start[to - 1]);
        return sum;
    }

    /// <summary>The first sample's address and the range's length in bytes.</summary>
    public (nint Address, long Bytes) Extent => ((nint)start, (long)length * sizeof(short));

    /// <summary>
    /// The whole pages that lie inside samples [<paramref name="from"/>, <paramref name="to"/>): their
    /// first address and length in bytes (0 when no whole page does), so giving them back never
    /// touches a neighbouring clip's samples.
    /// </summary>
    public (nint Address, long Bytes) PagesWithin(int from, int to, int pageBytes)
    {
        from = Math.Clamp(from, 0, length);
        to = Math.Clamp(to, from, length);
        long first = (long)(start + from);
        long end = (long)(start + to);
        long a = (first + pageBytes - 1) / pageBytes * pageBytes;
        long b = end / pageBytes * pageBytes;
        return b > a ? ((nint)a, b - a) : (0, 0);
    }

    // A span taken from here does not keep this object alive by itself. Every reader holds the clip
    // data that refers to it for as long as it reads (the mixer through its voice, the loader through
    // the clip it is making), so the finalizer cannot run under a live span.
#pragma warning disable CA2015
    ~MappedSamples() => Release();
#pragma warning restore CA2015

    /// <inheritdoc />
    public override Span<short> GetSpan() => new(start, length);

    /// <inheritdoc />
    public override MemoryHandle Pin(int elementIndex = 0)
    {
        if ((uint)elementIndex > (uint)length)
            throw new ArgumentOutOfRangeException(nameof(elementIndex));
        return new MemoryHandle(start + elementIndex);
    }

    /// <inheritdoc />
    public override void Unpin()
    {
    }

    // Only the finalizer frees the mapping: a dispose while a voice still reads it would pull the
    // pages from under the audio thread.
    protected override void Dispose(bool disposing)
    {
    }

    private void Release()
    {
        if (Interlocked.Exchange(ref released, 1) != 0)
            return;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
    }
}
