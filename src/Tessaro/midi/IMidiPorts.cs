namespace Tessaro.Midi;

/// <summary>
/// The MIDI sequencer's ports the app can listen to or play into, kept up to date as devices and
/// programs come and go, and the means to connect or disconnect each.
/// </summary>
public interface IMidiPorts
{
    /// <summary>
    /// The ports there now, each with whether the app is connected to it. Any thread; a new list
    /// (another reference) whenever anything in it changed.
    /// </summary>
    IReadOnlyList<MidiPort> Ports { get; }

    /// <summary>Connects the app to the port named <paramref name="name"/>, in the background: <see cref="Ports"/> shows it once done. Main thread; never waits.</summary>
    void Connect(string name, MidiPortDirection direction);

    /// <summary>
    /// Disconnects the app from the port named <paramref name="name"/>, in the background: an output
    /// is first sent the end of every note it sounds, an input lets go of every key it holds. Main
    /// thread; never waits.
    /// </summary>
    void Disconnect(string name, MidiPortDirection direction);
}
