using Tessaro.Engine.Storage;

namespace Tessaro.Learning.BuiltIn;

/// <summary>
/// Writes the built-in pieces as MIDI files into a folder (the app's cache: they can always be
/// made again), each replaced atomically where it is missing or differs, so a start after an
/// update brings them up to date and other starts write nothing. Run it on a worker at start-up.
/// </summary>
public static class BuiltInLibrary
{
    /// <summary>The folder under the cache folder that holds them.</summary>
    public const string FolderName = "pieces";

    /// <summary>
    /// Writes every built-in piece into <paramref name="folder"/> (made if needed) and returns their
    /// paths, easiest first. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the folder cannot be written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var piece in BuiltInPieces.All)
        {
            string path = Path.Combine(folder, piece.FileName);
            byte[] bytes = BuiltInMidi.Write(piece);
            if (!Same(path, bytes))
                AtomicFile.Replace(path, bytes);
            paths.Add(path);
        }
        return paths;
    }

    private static bool Same(string path, byte[] bytes)
    {
        try
        {
            return RegularFile.ReadAllBytes(path, Piece.MaxFileBytes).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false; // missing, unreadable, or not a regular file: written anew
        }
    }
}
