namespace Tessaro.Midi;

/// <summary>
/// What the Playing page lists of MIDI: the sequencer's ports the app can listen to (inputs) and
/// play into (outputs), each sorted by name, and after them the devices and FIFOs named on the
/// command line while they are connected. <see cref="Refresh"/> takes in ports that came, went or
/// changed since the last call (the page calls it every frame, so hot-plugged ports show while it
/// is open); <see cref="Toggle"/> connects or disconnects a port and remembers the choice by the
/// port's name for later runs. Main thread.
/// </summary>
public sealed class MidiPortList
{
    private readonly IMidiPorts? ports;
    private readonly MidiDevices devices;
    private readonly MidiPortMemory memory;
    private IReadOnlyList<MidiPort>? seenPorts;
    private IReadOnlyList<string>? seenInputs, seenOutputs;
    private MidiPortRow[] inputs = Array.Empty<MidiPortRow>();
    private MidiPortRow[] outputs = Array.Empty<MidiPortRow>();

    /// <summary>Lists <paramref name="ports"/> (null: the machine has no sequencer) and <paramref name="devices"/>; choices go to <paramref name="memory"/>.</summary>
    public MidiPortList(IMidiPorts? ports, MidiDevices devices, MidiPortMemory memory)
    {
        this.ports = ports;
        this.devices = devices;
        this.memory = memory;
        Refresh();
    }

    /// <summary>Counts the changes of the rows: a reader compares it with the one it last showed.</summary>
    public int Version { get; private set; }

    /// <summary>True when there is a sequencer whose ports can be listed.</summary>
    public bool HasSequencer => ports != null;

    /// <summary>The inputs, sequencer ports first.</summary>
    public IReadOnlyList<MidiPortRow> Inputs => inputs;

    /// <summary>The outputs, sequencer ports first.</summary>
    public IReadOnlyList<MidiPortRow> Outputs => outputs;

    /// <summary>The rows of one direction.</summary>
    public IReadOnlyList<MidiPortRow> Of(MidiPortDirection direction) => direction == MidiPortDirection.Input ? inputs : outputs;

    /// <summary>The names of everything connected now, inputs first.</summary>
    public IEnumerable<string> ConnectedNames => inputs.Concat(outputs).Where(r => r.Connected).Select(r => r.Name);

    /// <summary>Takes in what changed since the last call; returns whether the rows changed.</summary>
    public bool Refresh()
    {
        var now = ports?.Ports;
        var ins = devices.Connected;
        var outs = devices.Outputs;
        if (ReferenceEquals(now, seenPorts) && ReferenceEquals(ins, seenInputs) && ReferenceEquals(outs, seenOutputs) && seenInputs != null)
            return false;
        seenPorts = now;
        seenInputs = ins;
        seenOutputs = outs;
        var nextIn = Rows(now, MidiPortDirection.Input, ins);
        var nextOut = Rows(now, MidiPortDirection.Output, outs);
        bool changed = !nextIn.AsSpan().SequenceEqual(inputs) || !nextOut.AsSpan().SequenceEqual(outputs);
        inputs = nextIn;
        outputs = nextOut;
        if (changed)
            Version++;
        return changed;
    }

    /// <summary>
    /// Connects the port of row <paramref name="index"/> of <paramref name="direction"/> if it is
    /// not connected, else disconnects it, and remembers the choice by the port's name. A row that
    /// cannot be toggled, or one past the end, is left alone. Returns whether anything was asked.
    /// </summary>
    public bool Toggle(MidiPortDirection direction, int index)
    {
        var rows = Of(direction);
        if (ports == null || (uint)index >= rows.Count || !rows[index].CanToggle)
            return false;
        var row = rows[index];
        memory.Remember(row.Name, direction, !row.Connected);
        if (row.Connected)
            ports.Disconnect(row.Name, direction);
        else
            ports.Connect(row.Name, direction);
        return true;
    }

    private static MidiPortRow[] Rows(IReadOnlyList<MidiPort>? ports, MidiPortDirection direction, IReadOnlyList<string> raw)
    {
        var rows = new List<MidiPortRow>();
        if (ports != null)
        {
            foreach (var p in ports)
            {
                if (p.Direction == direction)
                    rows.Add(new MidiPortRow(p.Name, direction, p.Connected, CanToggle: true));
            }
            rows.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        }
        foreach (var name in raw)
            rows.Add(new MidiPortRow(name, direction, Connected: true, CanToggle: false));
        return rows.ToArray();
    }
}
