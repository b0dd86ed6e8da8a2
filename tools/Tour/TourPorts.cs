using Tessaro.Midi;

namespace Tessaro.Tour;

/// <summary>A sequencer's ports as a studio might have them, for the tour's picture of the MIDI devices panel: connecting one marks it so.</summary>
internal sealed class TourPorts : IMidiPorts
{
    private MidiPort[] ports =
    {
        new("Stage Piano MIDI 1", MidiPortDirection.Input, true),
        new("Pad Controller MIDI 1", MidiPortDirection.Input, false),
        new("Midi Through Port-0", MidiPortDirection.Input, false),
        new("Stage Piano MIDI 1", MidiPortDirection.Output, false),
        new("Software Synth:Synth input port", MidiPortDirection.Output, true),
        new("Midi Through Port-0", MidiPortDirection.Output, false),
    };

    /// <inheritdoc />
    public IReadOnlyList<MidiPort> Ports => ports;

    /// <inheritdoc />
    public void Connect(string name, MidiPortDirection direction) => Set(name, direction, true);

    /// <inheritdoc />
    public void Disconnect(string name, MidiPortDirection direction) => Set(name, direction, false);

    private void Set(string name, MidiPortDirection direction, bool connected) =>
        ports = ports.Select(p => p.Name == name && p.Direction == direction ? p with { Connected = connected } : p).ToArray();
}
