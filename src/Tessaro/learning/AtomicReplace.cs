using Tessaro.Engine.Storage;

namespace Tessaro.Learning;

/// <summary>
/// Replaces a file so that a crash or a power cut leaves either the old or the new contents: the
/// bytes are written aside, flushed to the disk, renamed over the file, and the folder flushed so
/// the rename lasts. The results store's one way of writing its file.
/// </summary>
internal static class AtomicReplace
{
    /// <summary>The name the new contents are written under before the rename.</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new contents of <paramref name="path"/>.
    /// <paramref name="beforeRename"/> is called with the written temporary file (for tests). On a
    /// failure the temporary file is removed and the exception passed on; the file is untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename = null)
    {
        string temp = TempPath(path);
        try
        {
            File.Delete(temp);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp); // a half copy would only take room the next attempt needs
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
        RegularFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
