using System.Collections.Concurrent;

namespace Tessaro.Takes;

/// <summary>
/// What is known of take files without reading them again: the length and notes of each take read
/// or written in this run, or why it could not be read, for as long as the file keeps the size and
/// time it had then. The takes list shows these, so opening it reads no take. Any thread.
/// </summary>
public static class TakeFacts
{
    private static readonly ConcurrentDictionary<string, Known> Facts = new(StringComparer.Ordinal);

    /// <summary>Remembers what the file at <paramref name="path"/> holds, as just read or written: its length as played, and its notes.</summary>
    public static void Learn(string path, Take take) => Remember(path, take.WithSilencesShortened().Length, take.Presses, null);

    /// <summary>Remembers that the file at <paramref name="path"/> cannot be read, and why.</summary>
    public static void LearnProblem(string path, string problem) => Remember(path, -1, 0, problem);

    /// <summary>
    /// The length in seconds and the notes of the take at <paramref name="path"/>, or why it cannot
    /// be read, if it was read or written in this run and has the <paramref name="bytes"/> and
    /// <paramref name="written"/> time it had then; null when nothing is known.
    /// </summary>
    public static (double Seconds, int Notes, string? Problem)? Of(string path, long bytes, DateTime written) =>
        Facts.TryGetValue(Path.GetFullPath(path), out var k) && k.Bytes == bytes && k.Written == written
            ? (k.Seconds, k.Notes, k.Problem)
            : null;

    private static void Remember(string path, double seconds, int notes, string? problem)
    {
        var file = new FileInfo(Path.GetFullPath(path));
        try
        {
            if (file.Exists)
                Facts[file.FullName] = new Known(file.Length, file.LastWriteTimeUtc, seconds, notes, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not known, then: the list shows the size alone.
        }
    }

    private readonly record struct Known(long Bytes, DateTime Written, double Seconds, int Notes, string? Problem);
}
