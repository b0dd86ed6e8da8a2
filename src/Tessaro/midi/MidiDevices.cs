namespace Tessaro.Midi;

/// <summary>
/// The names of the MIDI devices the app is listening to now, as the host's readers report them
/// (from any thread); the Playing page lists them.
/// </summary>
public sealed class MidiDevices
{
    private readonly object gate = new();
    private readonly List<string> names = new();
    private volatile string[] snapshot = Array.Empty<string>();

    /// <summary>The connected devices, in the order they came.</summary>
    public IReadOnlyList<string> Connected => snapshot;

    /// <summary>Adds a device by name (a second add of the same name is ignored). Any thread.</summary>
    public void Add(string name)
    {
        lock (gate)
        {
            if (names.Contains(name))
                return;
            names.Add(name);
            snapshot = names.ToArray();
        }
    }

    /// <summary>Removes a device by name. Any thread.</summary>
    public void Remove(string name)
    {
        lock (gate)
        {
            if (names.Remove(name))
                snapshot = names.ToArray();
        }
    }
}
