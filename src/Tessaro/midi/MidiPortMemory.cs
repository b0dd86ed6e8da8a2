using System.Text.Json;
using Tessaro.Engine.Storage;

namespace Tessaro.Midi;

/// <summary>
/// The MIDI connections the player chose on the Playing page, by port name, kept across runs in
/// "midi-ports.json" in the data folder (the preferences hold whole numbers only): for each port
/// named, whether to connect it. The file is read on the thread that first asks (the sequencer's,
/// as it starts) and written atomically by a writer thread of its own, so the main thread never
/// waits on the disk. A file that cannot be read gets one line and the choices start afresh; one
/// that cannot be written gets one line, and the writing is tried again at the next choice and at
/// the close. Any thread.
/// </summary>
public sealed class MidiPortMemory : IDisposable
{
    /// <summary>The name of the file inside the data folder.</summary>
    public const string FileName = "midi-ports.json";

    /// <summary>The largest file read: far above any real list of ports.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The most ports remembered each way; the longest unchosen go first.</summary>
    public const int MaxPorts = 200;

    private readonly string? path;
    private readonly Action<string> report;
    private readonly object gate = new();
    private readonly List<(string Name, bool Connect)>[] choices = { new(), new() };
    private BackgroundWriter<byte[]>? writer;
    private bool loaded, stopping;

    private MidiPortMemory(string? path, Action<string> report)
    {
        this.path = path;
        this.report = report;
        loaded = path == null;
    }

    /// <summary>Choices kept in <see cref="FileName"/> in <paramref name="folder"/>; problems go to <paramref name="report"/> as one sentence each.</summary>
    public static MidiPortMemory InFolder(string folder, Action<string> report) => new(Path.Combine(folder, FileName), report);

    /// <summary>Choices kept for this run only.</summary>
    public static MidiPortMemory ForRun() => new(null, _ => { });

    /// <summary>The file, or null when nothing is kept on disk.</summary>
    public string? FilePath => path;

    /// <summary>Whether the player chose to connect the port (true), to leave it (false), or never chose (null).</summary>
    public bool? Choice(string name, MidiPortDirection direction)
    {
        lock (gate)
        {
            Load();
            var list = choices[(int)direction];
            int i = list.FindIndex(c => c.Name == name);
            return i < 0 ? null : list[i].Connect;
        }
    }

    /// <summary>Remembers that the player connected (or disconnected) the port; it is written in the background.</summary>
    public void Remember(string name, MidiPortDirection direction, bool connect)
    {
        lock (gate)
        {
            Load();
            var list = choices[(int)direction];
            list.RemoveAll(c => c.Name == name);
            list.Add((name, connect));
            if (list.Count > MaxPorts)
                list.RemoveAt(0);
            if (path == null || stopping)
                return;
            writer ??= new BackgroundWriter<byte[]>("MIDI ports writer", TryWrite, e => report($"the MIDI connections chosen cannot be saved to {path} ({e.GetType().Name}: {e.Message.TrimEnd('.')})."));
            writer.Request(Format());
        }
    }

    /// <summary>Waits until every choice made before the call is on the disk, an attempt failed, or <paramref name="timeout"/> passed; returns whether it is on the disk.</summary>
    public bool Flush(TimeSpan timeout)
    {
        BackgroundWriter<byte[]>? w;
        lock (gate)
            w = writer;
        return w?.Flush(timeout) ?? true;
    }

    /// <summary>Makes a last attempt to write the choices not yet on the disk and stops the writer.</summary>
    public void Dispose()
    {
        BackgroundWriter<byte[]>? w;
        lock (gate)
        {
            stopping = true;
            w = writer;
        }
        w?.Close(TimeSpan.FromSeconds(2));
    }

    private bool TryWrite(byte[] bytes)
    {
        try
        {
            AtomicFile.Replace(path!, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writer?.IsFailing != true)
                report($"the MIDI connections chosen cannot be saved to {path} ({e.Message.TrimEnd('.')}); they hold for this run and are saved as soon as writing works again.");
            return false;
        }
    }

    // Reads the file once, under the gate: a small file, read on the thread that first asks.
    private void Load()
    {
        if (loaded)
            return;
        loaded = true;
        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
                return;
            bytes = RegularFile.ReadAllBytes(path!, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            report($"the MIDI connections file {path} cannot be read ({e.Message.TrimEnd('.')}); the connections chosen before are not made.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            Read(doc.RootElement, "inputs", choices[(int)MidiPortDirection.Input]);
            Read(doc.RootElement, "outputs", choices[(int)MidiPortDirection.Output]);
        }
        catch (JsonException)
        {
            foreach (var list in choices)
                list.Clear();
            report($"the MIDI connections file {path} is damaged; the connections chosen before are not made, and the file is written afresh at the next choice.");
        }
    }

    // Entries of a kind that is not an object of 0s and 1s are left out; the others are kept.
    private static void Read(JsonElement root, string name, List<(string Name, bool Connect)> into)
    {
        if (!root.TryGetProperty(name, out var entries) || entries.ValueKind != JsonValueKind.Object)
            return;
        foreach (var e in entries.EnumerateObject())
        {
            if (e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out int v) && v is 0 or 1 && into.Count < MaxPorts && !into.Exists(c => c.Name == e.Name))
                into.Add((e.Name, v == 1));
        }
    }

    private byte[] Format()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, direction) in new[] { ("inputs", MidiPortDirection.Input), ("outputs", MidiPortDirection.Output) })
            {
                w.WriteStartObject(key);
                foreach (var (port, connect) in choices[(int)direction])
                    w.WriteNumber(port, connect ? 1 : 0);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
