using System.Globalization;
using Tessaro.Engine.Storage;
using Tessaro.Takes;

namespace Tessaro.Sound;

/// <summary>
/// Exports a take as a WAV file beside it, rendered offline. A take longer than
/// <see cref="LongestTake"/> as it is played (waits of more than <see cref="Take.LongestSilence"/>
/// shortened to that) is refused (six hours of 48 kHz 16-bit stereo is 4.1 GB, about all a
/// WAV file can hold), and so is an export the disk has no room for: the free space is checked
/// first, so a long take never fills the disk to fail at the end. The sound is written aside and
/// renamed over the WAV file only when it is complete.
/// </summary>
public static class TakeExport
{
    /// <summary>The longest take exported, in seconds.</summary>
    public const double LongestTake = 6 * 3600;

    /// <summary>Room left free on the disk after an export, in bytes, so the export does not take the last of it.</summary>
    public const long SpareBytes = 16 << 20;

    private const int HeaderBytes = 44;
    private const int FrameBytes = 4;

    /// <summary>The WAV file a take is exported to.</summary>
    public static string WavPathOf(string takePath) => Path.ChangeExtension(takePath, ".wav");

    /// <summary>The most bytes the WAV file of <paramref name="take"/> can take: its length as played and the longest tail.</summary>
    public static long BytesFor(Take take) =>
        HeaderBytes + (long)Math.Ceiling((take.WithSilencesShortened().Length + TakeRenderer.LongestTail) * TakeRenderer.SampleRate) * FrameBytes;

    /// <summary>
    /// Null when <paramref name="take"/> can be exported to <paramref name="wavPath"/>, else a sentence
    /// saying why not: too long, or not room enough on the disk (<paramref name="freeBytes"/> tells a
    /// folder's free space; by default the file system's own figure).
    /// </summary>
    public static string? Problem(Take take, string wavPath, Func<string, long>? freeBytes = null)
    {
        string name = Path.GetFileName(wavPath);
        double length = take.WithSilencesShortened().Length;
        if (length > LongestTake)
            return $"{Path.GetFileNameWithoutExtension(wavPath)} is {Clock(length)} long; takes of up to {LongestTake / 3600:0} hours are exported.";
        string folder = Path.GetDirectoryName(Path.GetFullPath(wavPath))!;
        long need = BytesFor(take);
        long free;
        try
        {
            free = (freeBytes ?? FreeBytes)(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name} cannot be written: the folder {folder} cannot be looked at ({e.Message.TrimEnd('.')}).";
        }
        if (free - need < SpareBytes)
            return $"There is no room for {name}: it needs about {Megabytes(need + SpareBytes)} MB and {Megabytes(Math.Max(0, free))} MB are free in {folder}.";
        return null;
    }

    /// <summary>
    /// Reads the take at <paramref name="takePath"/>, checks it as <see cref="Problem"/> does and
    /// renders it through <paramref name="renderer"/> into its WAV file; <paramref name="progress"/>
    /// hears the share done. Returns the sentence for the user: what was saved, or why nothing was
    /// (which <paramref name="refused"/> hears too). Throws what reading the take or writing the file
    /// throws. Any thread.
    /// </summary>
    public static string Run(string takePath, TakeRenderer renderer, Action<double>? progress = null, Action<string>? refused = null, Func<string, long>? freeBytes = null)
    {
        var take = TakeMidi.Read(takePath, out _);
        TakeFacts.Learn(takePath, take);
        string wav = WavPathOf(takePath);
        if (Problem(take, wav, freeBytes) is { } problem)
        {
            refused?.Invoke(problem);
            return problem;
        }
        // Aside under a name the takes list passes over, renamed over the WAV file once whole.
        string aside = Path.Combine(Path.GetDirectoryName(wav)!, "." + Path.GetFileName(wav) + ".part");
        AtomicFile.Replace(wav, file => renderer.RenderWav(take, file, progress, leaveOpen: true), aside);
        return $"Saved {Path.GetFileName(wav)}.";
    }

    private static long FreeBytes(string folder) => new DriveInfo(folder).AvailableFreeSpace;

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Clock(double seconds)
    {
        long s = (long)Math.Max(0, seconds);
        return $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}";
    }
}
