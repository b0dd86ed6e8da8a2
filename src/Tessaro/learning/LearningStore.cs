using Tessaro.Engine.Storage;

namespace Tessaro.Learning;

/// <summary>
/// The results file, "learning.json" in the data folder: each piece's best whole run by the piece's
/// file name. <see cref="Record"/> changes the records in memory at once and hands a copy to a
/// writer thread, so the caller never waits on the disk; the writer replaces the file atomically,
/// and writes that come while one is under way are gathered into the next. A write that fails (a
/// full disk, a folder that cannot be written) keeps the records in memory, says so once through
/// the report, and is tried again every two seconds and at the close. A file that is not JSON, is
/// not a regular file or is too large is kept aside under a new name and the store starts empty;
/// damaged entries are left out, the others kept, and a copy of the original kept aside. The
/// records belong to one thread (the main thread); only the writer touches the disk.
/// </summary>
public sealed class LearningStore : IDisposable
{
    /// <summary>The name of the results file inside the data folder.</summary>
    public const string FileName = "learning.json";

    /// <summary>The largest results file read; anything larger is not one of ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, LearningRecord> records = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Action<string>? report;
    private BackgroundWriter<KeyValuePair<string, LearningRecord>[]>? writer;
    private KeyValuePair<string, LearningRecord>[]? early;
    private bool readOnly;
    private bool disposed;

    private LearningStore(string folder, Action<string>? report)
    {
        Folder = folder;
        path = Path.Combine(folder, FileName);
        this.report = report;
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>Set when the file on disk could not be read whole: what was wrong and where the original was kept.</summary>
    public string? Problem { get; private set; }

    /// <summary>The records by piece file name.</summary>
    public IReadOnlyDictionary<string, LearningRecord> Records => records;

    /// <summary>True while the last attempt to write failed.</summary>
    public bool IsFailing => writer?.IsFailing ?? false;

    /// <summary>Called on the writer thread with the temporary file just before it replaces the file (for tests).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Opens the results in <paramref name="folder"/> (created if needed) and reads them: a quick read
    /// of a small file, best made with the app's other start-up reads, off the frame loop.
    /// <paramref name="report"/> receives one sentence when writing starts to fail.
    /// </summary>
    public static LearningStore Open(string folder, Action<string>? report = null)
    {
        Directory.CreateDirectory(folder);
        var store = new LearningStore(folder, report);
        store.Load();
        store.writer = new BackgroundWriter<KeyValuePair<string, LearningRecord>[]>("learning results writer", store.TryWrite, store.Unexpected);
        if (store.early != null)
            store.writer.Request(store.early);
        return store;
    }

    /// <summary>The best whole run kept for <paramref name="pieceName"/>, or null.</summary>
    public LearningRecord? Best(string pieceName) => records.GetValueOrDefault(pieceName);

    /// <summary>
    /// Keeps <paramref name="result"/> for <paramref name="pieceName"/> when it counts (a whole run
    /// with notes of the player's); the file is written in the background. Returns the piece's record
    /// after it, or null when the run does not count.
    /// </summary>
    public LearningRecord? Record(string pieceName, LearningResult result)
    {
        if (!result.Counts)
            return null;
        var record = LearningRecord.After(Best(pieceName), result);
        records[pieceName] = record;
        Request();
        return record;
    }

    /// <summary>Waits until everything recorded before the call is on the disk, an attempt has failed, or the timeout has passed. Returns whether it is on the disk.</summary>
    public bool Flush(TimeSpan timeout) => writer?.Flush(timeout) ?? true;

    /// <summary>Makes one last attempt to write what is still to be written and stops the writer.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        writer?.Dispose();
    }

    private void Request()
    {
        if (readOnly)
            return;
        var copy = records.ToArray();
        if (writer == null)
            early = copy; // a repair found while loading: written once the writer runs
        else
            writer.Request(copy);
    }

    private void Unexpected(Exception e)
    {
        if (!IsFailing)
            report?.Invoke($"your learning results cannot be saved to {path} ({e.GetType().Name}: {e.Message.TrimEnd('.')}); they are kept while the app runs and saved as soon as writing works again.");
    }

    private bool TryWrite(KeyValuePair<string, LearningRecord>[] snapshot)
    {
        try
        {
            AtomicFile.Replace(path, LearningJson.Format(snapshot), before: (step, copy) =>
            {
                if (step == ReplaceStep.Rename)
                    BeforeReplace?.Invoke(copy);
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!IsFailing)
                report?.Invoke($"your learning results cannot be saved to {path} ({e.Message.TrimEnd('.')}); they are kept while the app runs and saved as soon as writing works again.");
            return false;
        }
    }

    private void Load()
    {
        var bytes = DamagedFile.ReadStore(path, MaxFileBytes, out var damage);
        if (damage != null)
            SetAside(damage);
        if (bytes == null)
            return;
        var dropped = new List<string>();
        try
        {
            foreach (var (name, record) in LearningJson.Parse(bytes, dropped))
                records[name] = record;
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message);
            return;
        }
        if (dropped.Count > 0)
            KeepGoodEntries(bytes, dropped);
    }

    // Some entries were damaged: the original is copied aside and the file rewritten with the rest.
    private void KeepGoodEntries(byte[] original, List<string> dropped)
    {
        string names = string.Join(", ", dropped.Select(d => "\"" + d + "\""));
        string what = $"holds damaged results for {names}";
        try
        {
            string aside = DamagedFile.CopyAside(path, original);
            Problem = $"The results file {path} {what}; those were left out and the others kept, and the original was kept as {aside}.";
            Request();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The results file {path} {what}; those were left out, but the original could not be kept aside ({e.Message.TrimEnd('.')}), so the app will not overwrite it.";
            readOnly = true;
        }
    }

    private void SetAside(string what)
    {
        try
        {
            string aside = DamagedFile.MoveAside(path);
            Problem = $"The results file {path} {what}; it was kept as {aside} and the app starts with no results.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The results file {path} {what} and could not be set aside ({e.Message.TrimEnd('.')}); the app starts with no results and will not overwrite it.";
            readOnly = true;
        }
    }
}
