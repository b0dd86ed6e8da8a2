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
}
