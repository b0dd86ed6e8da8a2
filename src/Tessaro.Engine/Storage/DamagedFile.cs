using System.Globalization;

namespace Tessaro.Engine.Storage;

/// <summary>
/// Keeps a store's damaged file for the player to look at instead of overwriting it: moved or
/// copied aside under the file's name with ".corrupt-" and the time (UTC) after it, and a number
/// after that when such a name is taken already.
/// </summary>
public static class DamagedFile
{
    /// <summary>A name beside <paramref name="path"/> that nothing has yet.</summary>
    public static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n;
        return aside;
    }

    /// <summary>Moves the file (or a folder in its place) aside and returns where it went; throws what the move throws.</summary>
    public static string MoveAside(string path)
    {
        string aside = AsideName(path);
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
        return aside;
    }

    /// <summary>Writes <paramref name="original"/> (the file as it was read) aside, flushed to the disk, and returns where; throws what the writing throws.</summary>
    public static string CopyAside(string path, byte[] original)
    {
        string aside = AsideName(path);
        using (var f = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            f.Write(original);
            f.Flush(flushToDisk: true);
        }
        return aside;
    }

    /// <summary>
    /// Reads a store's file of at most <paramref name="maxBytes"/> as it opens: first removes the
    /// copy of a write that never reached its rename (the file itself is intact then). Returns the
    /// bytes, or null when there is no file (nor a link to nothing, which the first write replaces);
    /// when something is there that cannot be read as the store's file (a folder, a device, a file
    /// too large, one that cannot be read), returns null and says what in <paramref name="damage"/>,
    /// worded to follow the file's name ("is a folder, not a regular file").
    /// </summary>
    public static byte[]? ReadStore(string path, long maxBytes, out string? damage)
    {
        damage = null;
        try
        {
            File.Delete(AtomicFile.DefaultAside(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (Directory.Exists(path))
        {
            damage = "is a folder, not a regular file";
            return null;
        }
        if (!File.Exists(path))
            return null;
        try
        {
            return RegularFile.ReadAllBytes(path, maxBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (InvalidDataException e)
        {
            damage = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damage = $"could not be read ({e.Message.TrimEnd('.')})";
        }
        return null;
    }
}
