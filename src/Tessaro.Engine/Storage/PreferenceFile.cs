using System.Text;
using System.Text.Json;

namespace Tessaro.Engine.Storage;

/// <summary>
/// The preference store on disk: one flat JSON object of key to integer in a data folder. Every
/// write reaches the disk before it returns, atomically (written aside, flushed, renamed over), so a
/// killed process loses nothing and a crash mid-write never leaves a half file. A lock file keeps a
/// second process off the same folder. A corrupt file is kept aside under a new name and the store
/// starts empty.
/// </summary>
public sealed class PreferenceFile : IPreferenceStore, IDisposable
{
    /// <summary>The name of the preference file inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private const string LockName = "tessaro.lock";
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly string tempPath;
    private readonly FileStream lockStream;
    private bool readOnly;

    private PreferenceFile(string folder, FileStream lockStream)
    {
        Folder = folder;
        path = Path.Combine(folder, FileName);
        tempPath = path + ".tmp";
        this.lockStream = lockStream;
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>Set when the file on disk could not be read: what was wrong and where the bad file was put.</summary>
    public string? Problem { get; private set; }

    /// <summary>The values held.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder if needed. Throws
    /// <see cref="PreferenceLockedException"/> when another process holds the folder, and
    /// <see cref="IOException"/> when the folder cannot be made or locked at all.
    /// </summary>
    public static PreferenceFile Open(string folder)
    {
        Directory.CreateDirectory(folder);
        FileStream lockStream;
        try
        {
            // FileShare.None takes an exclusive advisory lock, released by the system when the process ends however it ends.
            lockStream = new FileStream(Path.Combine(folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new PreferenceLockedException(folder, e);
        }
        var store = new PreferenceFile(folder, lockStream);
        try
        {
            store.Load();
        }
        catch
        {
            lockStream.Dispose();
            throw;
        }
        return store;
    }

    /// <inheritdoc />
    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    /// <inheritdoc />
    public bool TryGetInt(string key, out int value) => values.TryGetValue(key, out value);

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        Save();
    }

    /// <inheritdoc />
    public void Dispose() => lockStream.Dispose();

    private void Load()
    {
        if (File.Exists(tempPath))
            File.Delete(tempPath); // a write that never reached its rename; the real file is intact
        if (!File.Exists(path))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }
        try
        {
            foreach (var (k, v) in Parse(bytes))
                values[k] = v;
        }
        catch (InvalidDataException e)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    /// <summary>Reads a flat JSON object of string keys to 32-bit integers; anything else is invalid.</summary>
    internal static List<(string Key, int Value)> Parse(byte[] bytes)
    {
        var result = new List<(string, int)>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("is not a JSON object of key to integer");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new InvalidDataException($"holds a value for \"{p.Name}\" that is not a 32-bit integer");
                result.Add((p.Name, v));
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"is not valid JSON ({e.Message})");
        }
        return result;
    }

    private void SetAside(string what)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside);
            Problem = $"The preference file {path} {what}; it was kept as {aside} and the app starts with empty preferences.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The preference file {path} {what} and could not be set aside ({e.Message}); the app starts with empty preferences and will not overwrite it.";
            readOnly = true;
        }
    }

    private void Save()
    {
        if (readOnly)
            return;
        var sb = new StringBuilder("{\n");
        int i = 0;
        foreach (var (k, v) in values)
        {
            sb.Append("  ").Append(JsonSerializer.Serialize(k)).Append(": ").Append(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            sb.Append(++i < values.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        using (var f = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(tempPath, path, overwrite: true);
    }
}
