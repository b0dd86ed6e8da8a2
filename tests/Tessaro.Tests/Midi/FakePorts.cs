using Tessaro.Midi;

namespace Tessaro.Tests.Midi;

/// <summary>
/// A sequencer's ports as a test sets them: ports plug in and go with <see cref="Plug"/> and
/// <see cref="Unplug"/> (each change a new list, as the sequencer's thread publishes one), and a
/// connect or disconnect is kept in <see cref="Asked"/> and takes effect at once.
/// </summary>
internal sealed class FakePorts : IMidiPorts
{
    private volatile MidiPort[] ports = Array.Empty<MidiPort>();

    public List<string> Asked { get; } = new();

    public IReadOnlyList<MidiPort> Ports => ports;

    public void Plug(string name, MidiPortDirection direction, bool connected = false) => ports = [.. ports, new MidiPort(name, direction, connected)];

    public void Unplug(string name) => ports = ports.Where(p => p.Name != name).ToArray();

    public void Connect(string name, MidiPortDirection direction) => Set(name, direction, true);

    public void Disconnect(string name, MidiPortDirection direction) => Set(name, direction, false);

    private void Set(string name, MidiPortDirection direction, bool connected)
    {
        Asked.Add($"{(connected ? "connect" : "disconnect")} {direction} {name}");
        ports = ports.Select(p => p.Name == name && p.Direction == direction ? p with { Connected = connected } : p).ToArray();
    }
}
