namespace Tessaro.Midi;

/// <summary>
/// What one MIDI source holds down now: the notes it struck and has not released, on each
/// channel, and its sustain pedal. A reader notes every event of its source here; when the source
/// goes (a FIFO's writer closes, a device is unplugged) <see cref="Release"/> gives the events that
/// let go of everything it still held, so no key stays down and no note sounds on for good.
/// Used on the reader's thread only.
/// </summary>
public sealed class MidiSourceHolds
{
    private readonly bool[] notes = new bool[16 * 128];
    private readonly bool[] pedals = new bool[16];
    private int held;

    /// <summary>Notes an event the source sent.</summary>
    public void Note(MidiEvent e)
    {
        switch (e.Kind)
        {
            case MidiEventKind.NoteOn:
                Set(e.Channel, e.Note, true);
                break;
            case MidiEventKind.NoteOff:
                Set(e.Channel, e.Note, false);
                break;
            case MidiEventKind.Sustain:
                pedals[e.Channel & 15] = e.Value >= 64;
                break;
            case MidiEventKind.AllNotesOff:
                // The keyboard lets go of every MIDI-held key on any of these, whatever the channel.
                Array.Clear(notes);
                held = 0;
                break;
            case MidiEventKind.AllSoundOff:
                Array.Clear(notes);
                Array.Clear(pedals);
                held = 0;
                break;
        }
    }

    /// <summary>
    /// Hands <paramref name="post"/> a note-off for every note still held and a pedal lift for every
    /// channel whose pedal is down, then forgets them.
    /// </summary>
    public void Release(Action<MidiEvent> post)
    {
        for (int i = 0; i < notes.Length && held > 0; i++)
        {
            if (!notes[i])
                continue;
            notes[i] = false;
            held--;
            post(new MidiEvent(MidiEventKind.NoteOff, i >> 7, i & 127, 0));
        }
        for (int c = 0; c < pedals.Length; c++)
        {
            if (!pedals[c])
                continue;
            pedals[c] = false;
            post(new MidiEvent(MidiEventKind.Sustain, c, 0, 0));
        }
    }

    private void Set(int channel, int note, bool down)
    {
        int i = ((channel & 15) << 7) | (note & 127);
        if (notes[i] == down)
            return;
        notes[i] = down;
        held += down ? 1 : -1;
    }
}
