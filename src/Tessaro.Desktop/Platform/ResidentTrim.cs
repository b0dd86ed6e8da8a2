using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Gives back, while the app rests, memory that only its start and its loading use. The code of
/// the software GL's shader compiler (LLVM, some 50 MB once the first frames compiled their
/// shaders), of the hashing library that checks the sound bank and of the JIT is mapped in from
/// their files and then sits idle: once no frame has been drawn for <see cref="Quiet"/> and no
/// note sounds, the managed heap is compacted (what the start allocated goes back), their code
/// pages are dropped from this process (madvise MADV_DONTNEED; they stay in the file cache and
/// map in again on the next call, as when a new shader is compiled), and the C heap returns its
/// free pages (malloc_trim). Only mappings that are executable, private and hold no page of their own (smaps'
/// Anonymous 0) are touched, so nothing a library wrote is ever lost. A thread of its own at the
/// background level does this; the main and audio threads never wait on it.
/// </summary>
internal sealed partial class ResidentTrim : IDisposable
{
    /// <summary>How long the window must have drawn nothing before the trim.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromSeconds(8);

    private static readonly TimeSpan Look = TimeSpan.FromSeconds(2);

    // The libraries whose code runs only while the app starts or loads: the GL shader compiler, the
    // hashing of the bank cache (OpenSSL and the runtime's cryptography assembly), and the .NET
    // JIT, which at rest has compiled all it will until something new runs.
    private static readonly string[] LoadOnly = { "libLLVM", "libcrypto.so", "System.Security.Cryptography.dll", "libclrjit.so" };

    private const int DontNeed = 4;

    private readonly Func<double> lastDrawn;
    private readonly Func<bool> quiet;
    private readonly ManualResetEventSlim stopping = new(false);
    private readonly Thread thread;
    private double trimmedAfter = double.NegativeInfinity;

    /// <summary>
    /// Starts watching; <paramref name="lastDrawn"/> is the Stopwatch second of the last frame drawn,
    /// <paramref name="quiet"/> tells whether nothing sounds (the managed heap is compacted only then).
    /// </summary>
    public ResidentTrim(Func<double> lastDrawn, Func<bool> quiet)
    {
        this.lastDrawn = lastDrawn;
        this.quiet = quiet;
        thread = new Thread(Run) { IsBackground = true, Name = "memory trim" };
        thread.Start();
    }

    private static double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    private void Run()
    {
        ThreadPriorities.LowerBackground();
        while (!stopping.Wait(Look))
        {
            double drawn = lastDrawn();
            // Once per quiet spell that followed some drawing, in a moment when nothing sounds.
            if (drawn <= trimmedAfter || Now - drawn < Quiet.TotalSeconds || !quiet())
                continue;
            trimmedAfter = drawn;
            CompactHeap();
            Trim();
        }
    }

    // The managed heap keeps what the start allocated committed for its next allocations; a full
    // compacting collection hands it back. It stops every managed thread, the audio thread too,
    // for longer than its buffer lasts, which is why it waits for silence.
    private static void CompactHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Drops the idle code pages and trims the C heap now; returns the code bytes that were resident.</summary>
    internal static long Trim()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        long released = 0;
        try
        {
            foreach (var (start, end, resident) in Candidates())
            {
                if (Libc.Madvise((nint)start, (nuint)(end - start), DontNeed) == 0)
                    released += resident;
            }
            Libc.MallocTrim(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            return released;
        }
        return released;
    }

    // The executable private file mappings of the load-only libraries that hold no anonymous page.
    private static List<(ulong Start, ulong End, long Resident)> Candidates()
    {
        var found = new List<(ulong, ulong, long)>();
        ulong start = 0, end = 0;
        bool wanted = false;
        long rss = 0;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var range = fields[0].Split('-');
                start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                string path = fields.Length >= 6 ? fields[5].Trim() : "";
                string name = Path.GetFileName(path);
                wanted = fields[1] == "r-xp" && path.StartsWith('/') && LoadOnly.Any(n => name.StartsWith(n, StringComparison.Ordinal));
                rss = 0;
                continue;
            }
            if (!wanted)
                continue;
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
                rss = Kilobytes(line) * 1024;
            else if (line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                if (Kilobytes(line) == 0 && rss > 0)
                    found.Add((start, end, rss));
                wanted = false;
            }
        }
        return found;
    }

    private static long Kilobytes(string line) =>
        long.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public void Dispose()
    {
        stopping.Set();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
