namespace Tessaro.Midi;

/// <summary>
/// The raw MIDI devices and FIFOs the app is connected to now (<c>--midi-in</c>, <c>--midi-out</c>),
/// as the host's readers and writers report them (from any thread); the Playing page lists them
/// beside the sequencer's ports.
/// </summary>
public sealed class MidiDevices
{
    private readonly object gate = new();
    private readonly List<(string Name, MidiPortDirection Direction)> entries = new();
    private volatile string[] snapshot = Array.Empty<string>();
    private volatile string[] outputs = Array.Empty<string>();

    /// <summary>The connected inputs, in the order they came.</summary>
    public IReadOnlyList<string> Connected => snapshot;

    /// <summary>The connected outputs, in the order they came.</summary>
    public IReadOnlyList<string> Outputs => outputs;

    /// <summary>Adds an input by name (a second add of the same name is ignored). Any thread.</summary>
    public void Add(string name) => Add(name, MidiPortDirection.Input);

    /// <summary>Adds a device by name and direction (a second add of the same name is ignored). Any thread.</summary>
    public void Add(string name, MidiPortDirection direction)
    {
        lock (gate)
        {
            if (entries.Exists(e => e.Name == name))
                return;
            entries.Add((name, direction));
            Publish();
        }
    }

    /// <summary>Removes a device by name. Any thread.</summary>
    public void Remove(string name)
    {
        lock (gate)
        {
            if (entries.RemoveAll(e => e.Name == name) > 0)
                Publish();
        }
    }

    private void Publish()
    {
        snapshot = entries.Where(e => e.Direction == MidiPortDirection.Input).Select(e => e.Name).ToArray();
        outputs = entries.Where(e => e.Direction == MidiPortDirection.Output).Select(e => e.Name).ToArray();
    }
}
