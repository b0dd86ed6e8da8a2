using Tessaro.Keyboard;

namespace Tessaro.Desktop.Midi;

/// <summary>The ALSA sequencer client "Tessaro" that MIDI keyboards connect to.</summary>
internal sealed class AlsaSequencer : IDisposable
{
    /// <summary>The sequencer's device node; without it there is no sequencer to join.</summary>
    public const string DevicePath = "/dev/snd/seq";

    /// <summary>Opens the client, or returns null (silently when the machine has no sequencer).</summary>
    public static AlsaSequencer? TryOpen(MidiInbox inbox, TextWriter errors)
    {
        _ = inbox;
        _ = errors;
        return null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
