using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Midi;

/// <summary>
/// MIDI out: a listener on the note stream that sends every key and the pedal, from every input, to
/// its sinks (a device or FIFO, the sequencer's output port) as MIDI messages: a key going down as a
/// note-on at its velocity, shifted by the transpose as it is heard, on the chosen channel; the
/// pedal as controller 64. Every note-on it sends is matched by exactly one note-off: it remembers
/// what it sent for each key, so a key comes up on the note and channel it went down on whatever
/// was changed meanwhile, and a note struck while it already sounds (two inputs on one key, or two
/// keys brought onto one note by a transpose) is sent off before it is sent on again.
/// <see cref="AllOff"/> lets go of everything at a quit. Main thread only; nothing here allocates
/// once the sinks are in place.
/// </summary>
public sealed class MidiOut : INoteListener
{
    private const int Slots = 16 * 128;

    private readonly Func<int> channel;
    private readonly Func<int> transpose;
    private readonly MidiActivity? activity;
    // For each key, the slot (channel * 128 + note) plus one of the note it sent on, or 0; for each
    // slot, the key plus one that sounds it, or 0.
    private readonly int[] sent = new int[KeyTable.Count];
    private readonly int[] owner = new int[Slots];
    private int pedalChannel = -1;
    private IMidiSink[] sinks = Array.Empty<IMidiSink>();

    /// <summary>
    /// Sends on the channel (0 to 15) <paramref name="channel"/> gives and shifted by
    /// <paramref name="transpose"/> semitones, both read at each key going down (by default the
    /// stored "Midichannel" and "Transpose"); every message sent while a sink is live flashes
    /// <paramref name="activity"/>.
    /// </summary>
    public MidiOut(MidiActivity? activity = null, Func<int>? channel = null, Func<int>? transpose = null)
    {
        this.activity = activity;
        this.channel = channel ?? (() => PlayingSettings.MidiChannel - 1);
        this.transpose = transpose ?? (() => PlayingSettings.Transpose);
    }

    /// <summary>The sinks messages go to, in the order they were added.</summary>
    public IReadOnlyList<IMidiSink> Sinks => sinks;

    /// <summary>Adds a sink; it hears every message from now on.</summary>
    public void Add(IMidiSink sink)
    {
        if (Array.IndexOf(sinks, sink) < 0)
            sinks = [.. sinks, sink];
    }

    /// <summary>True while a note sent for <paramref name="key"/> (0 to 87) still sounds.</summary>
    public bool Sounding(int key) => (uint)key < KeyTable.Count && sent[key] != 0;

    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        switch (e.Kind)
        {
            case NoteEventKind.KeyDown:
                KeyDown(e.Key, e.Velocity);
                break;
            case NoteEventKind.KeyUp:
                if ((uint)e.Key < KeyTable.Count)
                    Off(e.Key);
                break;
            case NoteEventKind.PedalDown:
                if (pedalChannel < 0)
                {
                    pedalChannel = Math.Clamp(channel(), 0, 15);
                    Send(MidiMessage.Control(pedalChannel, MidiMessage.Sustain, 127));
                }
                break;
            case NoteEventKind.PedalUp:
                PedalUp();
                break;
            case NoteEventKind.SoundOff:
                AllOff();
                Send(MidiMessage.Control(Math.Clamp(channel(), 0, 15), MidiMessage.AllSoundOff, 0));
                break;
        }
    }

    /// <summary>Sends a note-off for every note still sounding and lifts the pedal if it is down, as the app quits.</summary>
    public void AllOff()
    {
        for (int k = 0; k < sent.Length; k++)
            Off(k);
        PedalUp();
    }

    private void KeyDown(int key, int velocity)
    {
        if ((uint)key >= KeyTable.Count)
            return;
        Off(key);
        int note = key + MidiEvent.LowestNote + transpose();
        if ((uint)note > 127)
            return;
        int slot = (Math.Clamp(channel(), 0, 15) << 7) | note;
        if (owner[slot] != 0)
            Off(owner[slot] - 1);
        sent[key] = slot + 1;
        owner[slot] = key + 1;
        Send(MidiMessage.NoteOn(slot >> 7, note, velocity));
    }

    private void Off(int key)
    {
        int slot = sent[key] - 1;
        if (slot < 0)
            return;
        sent[key] = 0;
        owner[slot] = 0;
        Send(MidiMessage.NoteOff(slot >> 7, slot & 127));
    }

    private void PedalUp()
    {
        if (pedalChannel < 0)
            return;
        Send(MidiMessage.Control(pedalChannel, MidiMessage.Sustain, 0));
        pedalChannel = -1;
    }

    private void Send(MidiMessage m)
    {
        var now = sinks;
        bool live = false;
        for (int i = 0; i < now.Length; i++)
        {
            now[i].Send(m);
            live |= now[i].Live;
        }
        if (live)
            activity?.Tick();
    }
}
