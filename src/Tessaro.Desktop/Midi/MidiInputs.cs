using Tessaro.Midi;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// The app's MIDI inputs: the raw byte stream named by <c>--midi-in</c> or
/// <c>TESSARO_MIDI_IN</c>, and the ALSA sequencer client that MIDI keyboards are connected to.
/// Both post to one inbox that the host loop drains on the main thread, and name their sources in
/// the game's list of devices. Opening never fails the app: what cannot be opened gets one line,
/// or none when there is simply no sequencer.
/// </summary>
internal sealed class MidiInputs : IDisposable
{
    /// <summary>The environment variable naming a raw MIDI input when no option does.</summary>
    public const string PathVariable = "TESSARO_MIDI_IN";

    private AlsaSequencer? sequencer;

    private MidiInputs(AlsaSequencer? sequencer) => this.sequencer = sequencer;

    /// <summary>Opens the inputs, posting to <paramref name="inbox"/> and naming their sources in <paramref name="devices"/>.</summary>
    public static MidiInputs Open(string? rawPath, MidiInbox inbox, MidiDevices devices, TextWriter errors)
    {
        if (!string.IsNullOrEmpty(rawPath))
            MidiStreamReader.Start(rawPath, inbox, devices, errors);
        return new MidiInputs(AlsaSequencer.TryOpen(inbox, devices, errors));
    }

    /// <summary>Closes the sequencer client, if one was opened.</summary>
    public void Dispose()
    {
        sequencer?.Dispose();
        sequencer = null;
    }
}
