using System.Text;
using Tessaro.Engine.Storage;

namespace Tessaro.Learning;

/// <summary>
/// The files opened as pieces before, newest first, kept in "recent-pieces.txt" in the data folder
/// (one full path a line). Read once at the start; <see cref="Remember"/> changes the list at once
/// and writes it in the background, replaced atomically, so the caller never waits on the disk. A
/// file that cannot be read is taken as an empty list; lines that are not paths are left out.
/// </summary>
public sealed class RecentPieces
{
    /// <summary>The name of the file inside the data folder.</summary>
    public const string FileName = "recent-pieces.txt";

    /// <summary>How many files are remembered.</summary>
    public const int Most = 20;

    private readonly string path;
    private readonly Action<string>? report;
    private readonly object gate = new();
    private List<string> paths = new();
    private Task writing = Task.CompletedTask;
    private bool failed;

    private RecentPieces(string path, Action<string>? report)
    {
        this.path = path;
        this.report = report;
    }

    /// <summary>The files, newest first.</summary>
    public IReadOnlyList<string> Paths
    {
        get
        {
            lock (gate)
                return paths.ToArray();
        }
    }

    /// <summary>Reads the list in <paramref name="folder"/>; <paramref name="report"/> hears one line if writing it fails.</summary>
    public static RecentPieces Open(string folder, Action<string>? report = null)
    {
        var r = new RecentPieces(Path.Combine(folder, FileName), report);
        try
        {
            var text = Encoding.UTF8.GetString(RegularFile.ReadAllBytes(r.path, 256 << 10));
            r.paths = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && Path.IsPathFullyQualified(l)).Distinct().Take(Most).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // None yet, or unreadable: the list starts empty and is written afresh.
        }
        return r;
    }

    /// <summary>Puts <paramref name="file"/> first (once) and writes the list in the background.</summary>
    public void Remember(string file)
    {
        string full = Path.GetFullPath(file);
        byte[] bytes;
        lock (gate)
        {
            paths.Remove(full);
            paths.Insert(0, full);
            if (paths.Count > Most)
                paths.RemoveRange(Most, paths.Count - Most);
            bytes = Encoding.UTF8.GetBytes(string.Join('\n', paths) + "\n");
            writing = writing.ContinueWith(_ => Write(bytes), TaskScheduler.Default);
        }
    }

    /// <summary>Waits until the writes asked for so far are done (or the timeout passes).</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task w;
        lock (gate)
            w = writing;
        return w.Wait(timeout);
    }

    private void Write(byte[] bytes)
    {
        try
        {
            AtomicFile.Replace(path, bytes);
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failed)
                report?.Invoke($"the list of pieces opened before cannot be saved to {path} ({e.Message.TrimEnd('.')}).");
            failed = true;
        }
    }
}
