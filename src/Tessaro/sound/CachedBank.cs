using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// A cache file whose table has been read and checked, mapped read-only, from which groups of clips
/// (an instrument's keys) are loaded on demand. Loading maps just the range of those clips, checks
/// each clip's hash as it reads it through the file (so the pages it will play are in the file
/// cache before a note asks for them), maps in what a first note plays and wraps the samples where
/// they lie.
/// </summary>
internal sealed class CachedBank : IDisposable
{
    private readonly FileStream stream;
    private readonly MemoryMappedFile map;
    private readonly Dictionary<string, Entry> entries;
    private const int Page = 4096;

    public CachedBank(string path, FileStream stream, Dictionary<string, Entry> entries)
    {
        Path = path;
        this.stream = stream;
        this.entries = entries;
        // Mapping through the handle already open keeps to the file that was checked, even if a
        // newer cache is renamed over its name meanwhile.
        map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
    }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>True when the file holds a clip of this name.</summary>
    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>
    /// The named clips' samples, mapped in place; null when a clip is missing or its samples do not
    /// match their hash (the file was altered since it was written). Each clip is checked by reading
    /// it through the file, which also leaves it in the file cache. With <paramref name="tails"/>,
    /// only each clip's head is mapped in now and the clips are listed there for a
    /// <see cref="TailPager"/>; without, every page is mapped in. Any thread but the audio thread.
    /// </summary>
    public Dictionary<string, ClipData>? Load(IReadOnlyList<string> names, List<(ClipData Data, MappedSamples Range, int First)>? tails = null, Func<nint, long, bool>? adviseRandom = null)
    {
        long from = long.MaxValue, to = 0;
        foreach (var name in names)
        {
            if (!entries.TryGetValue(name, out var e))
                return null;
            from = Math.Min(from, e.Offset);
            to = Math.Max(to, e.Offset + e.Bytes);
        }
        if (names.Count == 0)
            return new Dictionary<string, ClipData>();
        MappedSamples range;
        try
        {
            range = MappedSamples.Map(map, from, to - from);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        if (tails != null && adviseRandom is { } advise)
        {
            // The kernel rounds the start down to its page; the range is the mapping's own.
            var (address, bytes) = range.Extent;
            advise(address - (address % Page), bytes + (address % Page));
        }
        var result = new Dictionary<string, ClipData>(names.Count, StringComparer.Ordinal);
        Span<byte> sum = stackalloc byte[32];
        var buffer = new byte[1 << 20];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in names)
        {
            var e = entries[name];
            try
            {
                for (long at = 0; at < e.Bytes;)
                {
                    int n = RandomAccess.Read(stream.SafeFileHandle, buffer.AsSpan(0, (int)Math.Min(buffer.Length, e.Bytes - at)), e.Offset + at);
                    if (n <= 0)
                        return null;
                    hash.AppendData(buffer, 0, n);
                    at += n;
                }
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (!hash.TryGetHashAndReset(sum, out _) || !sum.SequenceEqual(e.Hash))
                return null;
            int first = (int)((e.Offset - from) / sizeof(short));
            var memory = range.Memory.Slice(first, e.Samples);
            var data = new ClipData((ReadOnlyMemory<short>)memory, e.Channels, e.SampleRate, e.GainLeft, e.GainRight);
            int resident = tails == null ? e.Samples : Math.Min(e.Samples, TailPager.HeadFrames(e.SampleRate) * e.Channels);
            range.Touch(first, first + resident, Page);
            tails?.Add((data, range, first));
            result[name] = data;
        }
        return result;
    }

    /// <summary>Closes the file; clips already loaded keep their mapped samples.</summary>
    public void Dispose()
    {
        map.Dispose();
        stream.Dispose();
    }

    /// <summary>One clip's place in the file.</summary>
    internal readonly record struct Entry(int Channels, int SampleRate, float GainLeft, float GainRight, int Samples, long Offset, byte[] Hash)
    {
        public long Bytes => (long)Samples * sizeof(short);
    }
}
