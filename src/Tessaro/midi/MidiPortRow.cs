namespace Tessaro.Midi;

/// <summary>One line of the Playing page's list of MIDI ports.</summary>
/// <param name="Name">The port's or device's name.</param>
/// <param name="Direction">Whether the app listens to it or plays into it.</param>
/// <param name="Connected">True while the app is connected to it.</param>
/// <param name="CanToggle">
/// True for a sequencer port, which the page connects and disconnects; false for a device or FIFO
/// named on the command line, which is listed while it is connected.
/// </param>
public readonly record struct MidiPortRow(string Name, MidiPortDirection Direction, bool Connected, bool CanToggle);
