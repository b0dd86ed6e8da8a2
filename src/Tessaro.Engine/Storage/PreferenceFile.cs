namespace Tessaro.Engine.Storage;

/// <summary>
/// The preference store on disk: one flat JSON object of key to integer in a data folder.
/// A write changes the values in memory at once and hands a copy of them to a writer thread, so
/// the caller never waits on the disk. The writer replaces the file atomically (written aside,
/// flushed, renamed over, the folder flushed), so a killed process or a crash never leaves a half
/// file; writes that come while one is under way are gathered into the next one.
/// A write that fails (a full disk, a folder that cannot be written) never reaches the caller: the
/// values stay in memory, <see cref="SaveProblem"/> says why, one line goes to the report, and the
/// writer tries again at the next write, every two seconds and when the store is closed.
/// A lock file keeps a second process off the same folder. If the folder (or the lock file) is
/// removed while the app runs, the writer makes it again and takes the lock again within two
/// seconds, and writes every value anew, so a second instance cannot start on the emptied folder.
/// A file that is not JSON is kept aside under a new name and the store starts empty; entries that
/// are not 32-bit integers are left out, the others kept, and a copy of the original is kept aside.
/// A folder in the file's place is moved aside the same way.
/// </summary>
public sealed class PreferenceFile : IPreferenceStore, IDisposable
{
    /// <summary>The name of the preference file inside the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The largest preference file read; anything larger is not one of ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const string LockName = "tessaro.lock";
    private const int EPerm = 1;
    private const int EWouldBlock = 11;
    private const int EAccess = 13;
    private const int ENoSpace = 28;
    private const int EReadOnlyFs = 30;
    private const int EQuota = 122;
    // How often the writer looks whether the folder and its lock are still there.
    private static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly string tempPath;
    private readonly string lockPath;
    private readonly Action<string>? report;
    private BackgroundWriter<KeyValuePair<string, int>[]>? writer;
    private bool readOnly;
    private volatile SaveProblem saveProblem;

    // The writer thread's own: the lock held on the folder, whether another process took the folder
    // after it was removed, and the values last written (written again when the folder is made anew).
    private FileStream lockStream;
    private bool lostFolder;
    private KeyValuePair<string, int>[]? onDisk;

    // The values to write first, when loading left some out and the file is to be written afresh;
    // then whether the store is closed (the main thread's).
    private KeyValuePair<string, int>[]? early;
    private bool disposed;

    private PreferenceFile(string folder, FileStream lockStream, Action<string>? report)
    {
        Folder = folder;
        path = Path.Combine(folder, FileName);
        tempPath = AtomicFile.DefaultAside(path);
        lockPath = Path.Combine(folder, LockName);
        this.lockStream = lockStream;
        this.report = report;
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>Set when the file on disk could not be read whole: what was wrong and where the original was kept.</summary>
    public string? Problem { get; private set; }

    /// <summary>The values held.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <inheritdoc />
    public SaveProblem SaveProblem => saveProblem;

    /// <summary>Called on the writer thread with the temporary file just before it replaces the file (for tests).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder if needed. Throws
    /// <see cref="PreferenceLockedException"/> when another process holds the folder,
    /// <see cref="PreferenceFolderUnwritableException"/> when the folder cannot be made or written,
    /// and <see cref="IOException"/> for other failures. <paramref name="report"/> receives one
    /// sentence when writing starts to fail (once, until writing works again).
    /// </summary>
    public static PreferenceFile Open(string folder, Action<string>? report = null)
    {
        FileStream lockStream;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive advisory lock, released by the system when the process ends however it ends.
            lockStream = new FileStream(Path.Combine(folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == EWouldBlock)
        {
            throw new PreferenceLockedException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceFolderUnwritableException(folder, e);
        }
        var store = new PreferenceFile(folder, lockStream, report);
        try
        {
            store.Load();
        }
        catch
        {
            lockStream.Dispose();
            throw;
        }
        store.writer = new BackgroundWriter<KeyValuePair<string, int>[]>("preference writer", store.TryWrite, store.Unexpected, store.KeepFolder, WatchInterval, store.CaughtUp);
        if (store.early != null)
            store.writer.Request(store.early);
        return store;
    }

    /// <inheritdoc />
    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    /// <inheritdoc />
    public bool TryGetInt(string key, out int value) => values.TryGetValue(key, out value);

    /// <inheritdoc />
    public void SetInt(string key, int value) => SetInts((key, value));

    /// <inheritdoc />
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> changes)
    {
        bool changed = false;
        foreach (var (k, v) in changes)
        {
            if (!values.TryGetValue(k, out var old) || old != v)
            {
                values[k] = v;
                changed = true;
            }
        }
        // An unchanged value is skipped only when the disk holds it already; while a write is
        // outstanding (or has failed) every write asks again, which is also the retry.
        if (changed || writer?.AllWritten == false)
            Request();
    }

    /// <summary>
    /// Waits until everything stored before the call is on the disk, or until an attempt to write
    /// it has failed, or the timeout has passed. Returns whether it is on the disk.
    /// </summary>
    public bool Flush(TimeSpan timeout) => writer?.Flush(timeout) ?? true;

    /// <summary>Writes what is still to be written (one last attempt), stops the writer and releases the folder.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        writer?.Dispose();
        lockStream.Dispose();
    }

    // The folder or its lock file was removed while the app runs (a clean-up, a script): the folder
    // is made again and locked again at once, so no second instance can start on it meanwhile, and
    // everything last written is written anew. Should another process have taken the folder first,
    // nothing more is written there (it would undo that process's writes) until it lets go. Writer thread.
    private void KeepFolder()
    {
        if (!lostFolder && RegularFile.StillNamed(lockStream.SafeFileHandle, lockPath))
            return;
        FileStream relocked;
        try
        {
            Directory.CreateDirectory(Folder);
            relocked = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == EWouldBlock)
        {
            if (!lostFolder)
                WorkerThread.Tell(line => report?.Invoke(line), $"the data folder {Folder} was removed and another Tessaro now uses it; your progress is kept while this app runs but not saved there.");
            lostFolder = true;
            saveProblem = SaveProblem.FolderUnwritable;
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // the next write says why it cannot be made
        }
        lockStream.Dispose();
        lockStream = relocked;
        lostFolder = false;
        if (onDisk != null)
            writer!.RequestIfCaughtUp(onDisk);
    }

    private void Request()
    {
        if (readOnly)
            return;
        var copy = new KeyValuePair<string, int>[values.Count];
        int i = 0;
        foreach (var kv in values)
            copy[i++] = kv;
        if (writer == null)
            early = copy; // a repair found while loading: written once the writer runs
        else
            writer.Request(copy); // after the close only memory changes
    }

    // Whatever else goes wrong, the values stay in memory and the writer tries again.
    private void Unexpected(Exception e)
    {
        if (saveProblem == SaveProblem.None)
            WorkerThread.Tell(line => report?.Invoke(line), $"your progress cannot be saved to {path} ({e.GetType().Name}: {e.Message.TrimEnd('.')}); it is kept while the app runs and saved as soon as writing works again.");
        saveProblem = SaveProblem.WriteFailed;
    }

    // Writer thread: everything asked for is on the disk; kept to be written anew should the folder go.
    private void CaughtUp(KeyValuePair<string, int>[] copy)
    {
        onDisk = copy;
        saveProblem = SaveProblem.None;
    }

    private bool TryWrite(KeyValuePair<string, int>[] snapshot)
    {
        if (lostFolder)
            return false;
        try
        {
            if (Directory.Exists(path))
                SetAsideFolder();
            AtomicFile.Replace(path, PreferenceJson.Format(snapshot), tempPath, (step, copy) =>
            {
                if (step == ReplaceStep.Rename)
                    BeforeReplace?.Invoke(copy);
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var kind = Classify(e);
            if (saveProblem == SaveProblem.None)
                report?.Invoke(Describe(kind, e));
            saveProblem = kind;
            return false;
        }
    }

    private static SaveProblem Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => SaveProblem.FolderUnwritable,
        IOException { HResult: ENoSpace or EQuota } => SaveProblem.DiskFull,
        IOException { HResult: EReadOnlyFs or EAccess or EPerm } => SaveProblem.FolderUnwritable,
        _ => SaveProblem.WriteFailed,
    };

    private string Describe(SaveProblem kind, Exception e)
    {
        string why = kind switch
        {
            SaveProblem.DiskFull => "the disk is full",
            SaveProblem.FolderUnwritable => $"the data folder {Folder} cannot be written",
            _ => "the file could not be written",
        };
        return $"your progress cannot be saved to {path}: {why} ({e.Message.TrimEnd('.')}); it is kept while the app runs and saved as soon as writing works again.";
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
            foreach (var (k, v) in PreferenceJson.Parse(bytes, dropped))
                values[k] = v;
        }
        catch (InvalidDataException e)
        {
            values.Clear();
            SetAside(e.Message);
            return;
        }
        if (dropped.Count > 0)
            KeepGoodEntries(bytes, dropped);
    }

    // Some entries were not integers: the original is copied aside and the file rewritten with the rest.
    private void KeepGoodEntries(byte[] original, List<string> dropped)
    {
        string names = string.Join(", ", dropped.Select(d => "\"" + d + "\""));
        string what = $"holds values that are not 32-bit integers for {names}";
        try
        {
            string aside = DamagedFile.CopyAside(path, original);
            Problem = $"The preference file {path} {what}; those were left out and the other values kept, and the original was kept as {aside}.";
            Request();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The preference file {path} {what}; those were left out, but the original could not be kept aside ({e.Message}), so the app will not overwrite it.";
            readOnly = true;
            saveProblem = SaveProblem.FolderUnwritable;
        }
    }

    // A folder made where the file belongs: moved aside like a damaged file, so the file can be written.
    private void SetAsideFolder()
    {
        string aside = DamagedFile.MoveAside(path);
        WorkerThread.Tell(line => report?.Invoke(line), $"the preference file {path} was a folder; it was kept as {aside}, and the preferences are written in its place.");
    }

    private void SetAside(string what)
    {
        try
        {
            string aside = DamagedFile.MoveAside(path);
            Problem = $"The preference file {path} {what}; it was kept as {aside} and the app starts with empty preferences.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The preference file {path} {what} and could not be set aside ({e.Message}); the app starts with empty preferences and will not overwrite it.";
            readOnly = true;
            saveProblem = SaveProblem.FolderUnwritable;
        }
    }

    /// <summary>Reads a preference file's text: its entries that are 32-bit integers. Throws <see cref="InvalidDataException"/> when it is not a JSON object.</summary>
    internal static List<(string Key, int Value)> Parse(byte[] bytes) => PreferenceJson.Parse(bytes, null);
}
