using Tessaro.Keyboard;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// Opens the app's MIDI inputs: the raw byte stream named by <c>--midi-in</c> or
/// <c>TESSARO_MIDI_IN</c>, and the ALSA sequencer client that MIDI keyboards are connected to.
/// Both post to one inbox that the host loop drains on the main thread. Opening never fails the
/// app: what cannot be opened gets one line, or none when there is simply no sequencer.
/// </summary>
internal static class MidiInputs
{
    /// <summary>The environment variable naming a raw MIDI input when no option does.</summary>
    public const string PathVariable = "TESSARO_MIDI_IN";

    private static AlsaSequencer? sequencer;

    /// <summary>Opens the inputs and returns the inbox their events arrive in.</summary>
    public static MidiInbox Open(string? rawPath, TextWriter errors)
    {
        var inbox = new MidiInbox();
        if (!string.IsNullOrEmpty(rawPath))
            MidiStreamReader.Start(rawPath, inbox, errors);
        sequencer = AlsaSequencer.TryOpen(inbox, errors);
        return inbox;
    }

    /// <summary>Closes the sequencer client, if one was opened.</summary>
    public static void Close()
    {
        sequencer?.Dispose();
        sequencer = null;
    }
}
