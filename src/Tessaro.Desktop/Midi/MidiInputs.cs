using Tessaro.Midi;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// The app's MIDI inputs: the raw byte stream named by <c>--midi-in</c> or
/// <c>TESSARO_MIDI_IN</c>, and the ALSA sequencer client that MIDI keyboards are connected to (and
/// whose output port MIDI out plays into; see <see cref="MidiOutputs"/>). Both post to one inbox
/// that the host loop drains on the main thread; the raw input is named in the game's list of
/// devices while it is read. Opening never fails the app: what cannot be opened gets one line, or
/// none when there is simply no sequencer.
/// </summary>
internal sealed class MidiInputs : IDisposable
{
    /// <summary>The environment variable naming a raw MIDI input when no option does.</summary>
    public const string PathVariable = "TESSARO_MIDI_IN";

    private MidiInputs(AlsaSequencer? sequencer) => Sequencer = sequencer;

    /// <summary>The sequencer client, or null when there is none.</summary>
    public AlsaSequencer? Sequencer { get; private set; }

    /// <summary>
    /// Opens the inputs, posting to <paramref name="inbox"/> and naming the raw one in
    /// <paramref name="devices"/>; the sequencer connects its ports as <paramref name="memory"/>
    /// remembers and calls <paramref name="changed"/> when its list of ports changes.
    /// </summary>
    public static MidiInputs Open(string? rawPath, MidiInbox inbox, MidiDevices devices, TextWriter errors, MidiPortMemory? memory = null, Action? changed = null)
    {
        if (!string.IsNullOrEmpty(rawPath))
            MidiStreamReader.Start(rawPath, inbox, devices, errors);
        return new MidiInputs(AlsaSequencer.TryOpen(inbox, memory, errors, changed));
    }

    /// <summary>Closes the sequencer client, if one was opened.</summary>
    public void Dispose()
    {
        Sequencer?.Dispose();
        Sequencer = null;
    }
}
