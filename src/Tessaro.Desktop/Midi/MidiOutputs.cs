using Tessaro.Midi;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// The app's MIDI outputs: the raw byte stream named by <c>--midi-out</c> or
/// <c>TESSARO_MIDI_OUT</c>, and the sequencer's output port, both made sinks of MIDI out. Opening
/// never fails the app: a path that cannot be used gets one line. <see cref="Close"/> ends every
/// note still sounding and writes what is queued before the app goes.
/// </summary>
internal sealed class MidiOutputs : IDisposable
{
    /// <summary>The environment variable naming a raw MIDI output when no option does.</summary>
    public const string PathVariable = "TESSARO_MIDI_OUT";

    /// <summary>How long the quit waits at most for the outputs to take their last notes.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1);

    private readonly MidiOut midiOut;
    private MidiStreamWriter? raw;
    private AlsaSequencer? sequencer;

    private MidiOutputs(MidiOut midiOut, MidiStreamWriter? raw, AlsaSequencer? sequencer)
    {
        this.midiOut = midiOut;
        this.raw = raw;
        this.sequencer = sequencer;
    }

    /// <summary>
    /// Opens the raw output at <paramref name="rawPath"/> (if any) and makes it and the sequencer's
    /// output port (if the sequencer is open) sinks of <paramref name="midiOut"/>.
    /// </summary>
    public static MidiOutputs Open(string? rawPath, MidiOut midiOut, AlsaSequencer? sequencer, MidiDevices devices, TextWriter errors, TextWriter? log = null)
    {
        var raw = string.IsNullOrEmpty(rawPath) ? null : MidiStreamWriter.Start(rawPath, devices, errors, log);
        if (raw != null)
            midiOut.Add(raw);
        if (sequencer?.Output is { } port)
            midiOut.Add(port);
        return new MidiOutputs(midiOut, raw, sequencer);
    }

    /// <summary>Sends a note-off for every note still sounding, lifts the pedal, and writes what is queued within <see cref="CloseWait"/>. Main thread.</summary>
    public void Close()
    {
        midiOut.AllOff();
        var deadline = DateTime.UtcNow + CloseWait;
        raw?.Close(CloseWait);
        raw = null;
        var left = deadline - DateTime.UtcNow;
        sequencer?.FlushOutput(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        sequencer = null;
    }

    /// <inheritdoc />
    public void Dispose() => Close();
}
