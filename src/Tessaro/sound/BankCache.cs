using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// Rendered banks on disk, one file per bank source, so a later start skips the rendering. The file
/// holds its key (the source and the renderer's version), every clip's samples, and a SHA-256 of
/// all of it; a file that is short, altered or of another key is simply rendered again.
/// </summary>
internal static class BankCache
{
    private const uint Magic = 0x4B425354; // "TSBK"
    private const int FormatVersion = 1;
    private const int KeepFiles = 3;

    /// <summary>The cache file of a key inside <paramref name="dir"/>.</summary>
    public static string FileFor(string dir, string key)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Path.Combine(dir, "bank-" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant() + ".bin");
    }

    /// <summary>Reads the clips cached for <paramref name="key"/>; null when absent, of another key, or damaged.</summary>
    public static Dictionary<string, ClipData>? TryLoad(string file, string key, int expectedClips)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            using var hs = new HashingStream(fs, hash);
            using var r = new BinaryReader(hs, Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != key)
                return null;
            int count = r.ReadInt32();
            if (count != expectedClips)
                return null;
            var clips = new Dictionary<string, ClipData>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                int channels = r.ReadByte();
                int rate = r.ReadInt32();
                float gl = r.ReadSingle();
                float gr = r.ReadSingle();
                int samples = r.ReadInt32();
                if (channels is < 1 or > 2 || rate <= 0 || samples < 0 || samples % channels != 0 || samples > 64 * 1024 * 1024)
                    return null;
                var pcm = new short[samples];
                hs.ReadExactly(MemoryMarshal.AsBytes(pcm.AsSpan()));
                if (!BitConverter.IsLittleEndian)
                    return null;
                clips[name] = new ClipData(pcm, channels, rate, gl, gr);
            }
            var expected = hash.GetHashAndReset();
            Span<byte> stored = stackalloc byte[32];
            fs.ReadExactly(stored);
            if (fs.Position != fs.Length || !stored.SequenceEqual(expected))
                return null;
            return clips;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes the clips atomically (aside, then renamed over), then removes all but the newest few cache files.</summary>
    public static void Save(string file, string key, IReadOnlyList<(string Name, ClipData Data)> clips)
    {
        string dir = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(dir);
        string temp = file + ".tmp-" + Environment.ProcessId;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20))
            using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
            {
                using (var hs = new HashingStream(fs, hash))
                using (var w = new BinaryWriter(hs, Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(Magic);
                    w.Write(FormatVersion);
                    w.Write(key);
                    w.Write(clips.Count);
                    foreach (var (name, data) in clips)
                    {
                        w.Write(name);
                        w.Write((byte)data.Channels);
                        w.Write(data.SampleRate);
                        w.Write(data.GainLeft);
                        w.Write(data.GainRight);
                        w.Write(data.Pcm.Length);
                        w.Flush();
                        hs.Write(MemoryMarshal.AsBytes(data.Pcm.AsSpan()));
                    }
                    w.Flush();
                }
                fs.Write(hash.GetHashAndReset());
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
        Prune(dir, file);
    }

    private static void Prune(string dir, string keep)
    {
        // Files left half-written by an app that quit while saving.
        foreach (var f in new DirectoryInfo(dir).GetFiles("bank-*.bin.tmp-*"))
        {
            if (!f.Name.EndsWith(".tmp-" + Environment.ProcessId, StringComparison.Ordinal))
                TryDelete(f);
        }
        var old = new DirectoryInfo(dir).GetFiles("bank-*.bin")
            .Where(f => f.FullName != Path.GetFullPath(keep))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .Skip(KeepFiles - 1);
        foreach (var f in old)
            TryDelete(f);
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
