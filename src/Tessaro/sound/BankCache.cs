using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tessaro.Engine.Audio;
using Tessaro.Engine.Storage;

namespace Tessaro.Sound;

/// <summary>
/// Rendered banks on disk, one file per bank source, so a later start skips the rendering. The file
/// holds its key (the source and the renderer's version), a table of its clips with a SHA-256 of
/// each clip's samples and one of the table, then the samples. The table is checked when the file
/// is opened and each clip when it is loaded, so a start reads only what it plays; a file that is
/// short, altered or of another key is simply rendered again.
/// </summary>
internal static class BankCache
{
    private const uint Magic = 0x4B425354; // "TSBK"
    private const int FormatVersion = 2;
    private const int Page = 4096;
    private const int KeepFiles = 3;

    // A temporary file untouched this long is left over whatever its name says: a render writes its
    // file in one go, within seconds.
    private static readonly TimeSpan AbandonedAfter = TimeSpan.FromHours(1);

    /// <summary>The cache file of a key inside <paramref name="dir"/>.</summary>
    public static string FileFor(string dir, string key)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Path.Combine(dir, "bank-" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant() + ".bin");
    }

    /// <summary>
    /// Opens the bank cached for <paramref name="key"/> without reading its samples: the table of
    /// clips is read and checked against its own hash and the file's length, and the file is
    /// mapped. Null when absent, of another key, short, damaged, or holding fewer than
    /// <paramref name="expectedClips"/> clips (it may hold more: the layers of some notes).
    /// </summary>
    public static CachedBank? Open(string file, string key, int expectedClips)
    {
        FileStream? fs = null;
        try
        {
            if (!File.Exists(file) || !BitConverter.IsLittleEndian)
                return null;
            // Only a regular file: a FIFO in its place would hold this thread until some writer came.
            fs = RegularFile.OpenRead(file, long.MaxValue, randomAccess: true);
            long length = fs.Length;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var entries = new Dictionary<string, CachedBank.Entry>(expectedClips, StringComparer.Ordinal);
            using (var hs = new HashingStream(fs, hash))
            using (var r = new BinaryReader(hs, Encoding.UTF8, leaveOpen: true))
            {
                if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != key)
                    return null;
                int count = r.ReadInt32();
                if (count < expectedClips || count > 16 * expectedClips)
                    return null;
                long expectedOffset = -1;
                for (int i = 0; i < count; i++)
                {
                    string name = r.ReadString();
                    int channels = r.ReadByte();
                    int rate = r.ReadInt32();
                    float gl = r.ReadSingle();
                    float gr = r.ReadSingle();
                    int samples = r.ReadInt32();
                    long offset = r.ReadInt64();
                    byte[] sum = r.ReadBytes(32);
                    if (channels is < 1 or > 2 || rate <= 0 || samples < 0 || samples % channels != 0 || samples > 64 * 1024 * 1024
                        || !float.IsFinite(gl) || !float.IsFinite(gr) || sum.Length != 32)
                        return null;
                    // Clips follow each other in the data area, in table order, up to the file's end.
                    if (expectedOffset >= 0 && offset != expectedOffset)
                        return null;
                    long end = offset + (long)samples * sizeof(short);
                    if (offset < 0 || offset % sizeof(short) != 0 || end > length || !entries.TryAdd(name, new CachedBank.Entry(channels, rate, gl, gr, samples, offset, sum)))
                        return null;
                    expectedOffset = end;
                }
                if (expectedOffset != length)
                    return null;
            }
            var expected = hash.GetHashAndReset();
            Span<byte> stored = stackalloc byte[32];
            fs.ReadExactly(stored);
            if (!stored.SequenceEqual(expected) || entries.Values.Min(e => e.Offset) < fs.Position)
                return null;
            var bank = new CachedBank(file, fs, entries);
            fs = null; // the bank owns it now
            return bank;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException or ArgumentException or FormatException or InvalidDataException)
        {
            return null;
        }
        finally
        {
            fs?.Dispose();
        }
    }

    /// <summary>
    /// Writes the clips atomically (aside, then renamed over), then removes all but the newest few
    /// cache files. The table of clips comes first, with a hash of each clip's samples and a hash of
    /// the table itself; the samples follow, each clip's in one run, from the next page boundary.
    /// </summary>
    public static void Save(string file, string key, IReadOnlyList<(string Name, ClipData Data)> clips)
    {
        string dir = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(dir);
        var table = new MemoryStream();
        using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            // The table's size does not depend on the offsets, so it is measured first.
            long tableBytes = WriteTable(new MemoryStream(), key, clips, 0);
            long dataStart = (tableBytes + 32 + Page - 1) / Page * Page;
            WriteTable(table, key, clips, dataStart);
            hash.AppendData(table.GetBuffer(), 0, (int)table.Length);
            table.Write(hash.GetHashAndReset());
            table.SetLength(dataStart);
        }
        // The copy is named by the process writing it, so two instances filling a cold cache never
        // write into one copy, and one left behind by a process that is gone can be told (Prune).
        AtomicFile.Replace(file, fs =>
        {
            table.Position = 0;
            table.CopyTo(fs);
            // Each clip's samples go to the file in one write, past the stream's own buffer.
            foreach (var (_, data) in clips)
                fs.Write(MemoryMarshal.AsBytes(data.Samples));
        }, file + ".tmp-" + Environment.ProcessId);
        Prune(dir, file);
    }

    private static long WriteTable(MemoryStream to, string key, IReadOnlyList<(string Name, ClipData Data)> clips, long dataStart)
    {
        using var w = new BinaryWriter(to, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(key);
        w.Write(clips.Count);
        long offset = dataStart;
        foreach (var (name, data) in clips)
        {
            w.Write(name);
            w.Write((byte)data.Channels);
            w.Write(data.SampleRate);
            w.Write(data.GainLeft);
            w.Write(data.GainRight);
            w.Write(data.Pcm.Length);
            w.Write(offset);
            w.Write(dataStart == 0 ? new byte[32] : SHA256.HashData(MemoryMarshal.AsBytes(data.Samples)));
            offset += data.SizeBytes;
        }
        w.Flush();
        return to.Length;
    }

    private static void Prune(string dir, string keep)
    {
        // Files left half-written by an app that quit while saving; another instance's file, still
        // being written, stays.
        foreach (var f in new DirectoryInfo(dir).GetFiles("bank-*.bin.tmp-*"))
        {
            if (LeftOver(f))
                TryDelete(f);
        }
        var old = new DirectoryInfo(dir).GetFiles("bank-*.bin")
            .Where(f => f.FullName != Path.GetFullPath(keep))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .Skip(KeepFiles - 1);
        foreach (var f in old)
            TryDelete(f);
    }

    // A temporary file is named by the process writing it: it is left over once that process is
    // gone, or once it has lain untouched for an hour (a process of that number may be another one).
    private static bool LeftOver(FileInfo f)
    {
        if (DateTime.UtcNow - f.LastWriteTimeUtc > AbandonedAfter)
            return true;
        string pid = f.Name[(f.Name.LastIndexOf(".tmp-", StringComparison.Ordinal) + ".tmp-".Length)..];
        if (!int.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int writer))
            return true;
        if (writer == Environment.ProcessId)
            return false;
        return OperatingSystem.IsLinux() && !Directory.Exists("/proc/" + writer.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void TryDelete(FileInfo f)
    {
        try
        {
            f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Passes bytes through while feeding them to a hash.</summary>
    private sealed class HashingStream : Stream
    {
        private readonly Stream inner;
        private readonly IncrementalHash hash;

        public HashingStream(Stream inner, IncrementalHash hash)
        {
            this.inner = inner;
            this.hash = hash;
        }

        public override bool CanRead => inner.CanRead;

        public override bool CanSeek => false;

        public override bool CanWrite => inner.CanWrite;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            hash.AppendData(buffer[..n]);
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.AppendData(buffer);
            inner.Write(buffer);
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
