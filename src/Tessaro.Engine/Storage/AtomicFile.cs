namespace Tessaro.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a power cut leaves either its old or its new contents, never
/// a mix: the new contents are written into a copy aside the file, the copy is flushed to the disk
/// and renamed over the file, and the folder is flushed so the rename lasts. Every file the app
/// writes for the player (preferences, takes, exports, results, the sound cache) is written here.
/// </summary>
public static class AtomicFile
{
    /// <summary>The copy's name when the caller names none: the file's own name with ".tmp" after it.</summary>
    public static string DefaultAside(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new contents of <paramref name="path"/>; see
    /// <see cref="Replace(string, Action{FileStream}, string?, Action{ReplaceStep, string}?)"/>.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? aside = null, Action<ReplaceStep, string>? before = null)
    {
        // A span cannot be captured by the writing callback; the bytes are copied once.
        byte[] copy = bytes.ToArray();
        Replace(path, f => f.Write(copy), aside, before);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> writes to the copy (a
    /// seekable stream, left open for the flush that follows). The copy is <paramref name="aside"/>,
    /// by default <see cref="DefaultAside"/>, in the same folder so the rename stays on one disk.
    /// <paramref name="before"/> hears each step and the copy's path just before the step is taken
    /// (tests throw there to break a step). A failure before the rename removes the copy and passes
    /// the exception on: the file is untouched. A failure to flush the folder passes its exception
    /// on too; the file then already holds the new contents.
    /// </summary>
    public static void Replace(string path, Action<FileStream> write, string? aside = null, Action<ReplaceStep, string>? before = null)
    {
        string copy = aside ?? DefaultAside(path);
        try
        {
            before?.Invoke(ReplaceStep.Create, copy);
            // Made anew, never opened where it stands: a link put in its place is not followed.
            File.Delete(copy);
            using (var f = new FileStream(copy, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
            {
                before?.Invoke(ReplaceStep.Write, copy);
                write(f);
                before?.Invoke(ReplaceStep.Flush, copy);
                f.Flush(flushToDisk: true);
            }
            before?.Invoke(ReplaceStep.Rename, copy);
            File.Move(copy, path, overwrite: true);
        }
        catch
        {
            Remove(copy);
            throw;
        }
        before?.Invoke(ReplaceStep.SyncFolder, copy);
        RegularFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    // A half-written copy only takes room the next attempt needs.
    private static void Remove(string copy)
    {
        try
        {
            File.Delete(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces it anyway.
        }
    }
}
