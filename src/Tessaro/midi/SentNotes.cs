namespace Tessaro.Midi;

/// <summary>
/// What one MIDI output has been sent and not yet let go of: the notes on each channel and the
/// pedal. A writer asks <see cref="Admit"/> before it sends a message (a note-off for a note this
/// output never got, or a pedal lift it never got the press of, is left out), notes each message it
/// wrote (or, in a second record, each it means to write) with <see cref="Wrote"/>, and when the
/// output is lost or closed hands out the note-offs and pedal lifts that match what is still on
/// (<see cref="Release"/>). Used on one thread only.
/// </summary>
public sealed class SentNotes
{
    private readonly bool[] notes = new bool[16 * 128];
    private readonly bool[] pedals = new bool[16];
    private int held;

    /// <summary>True while any note or pedal is on.</summary>
    public bool Any
    {
        get
        {
            if (held > 0)
                return true;
            return Array.IndexOf(pedals, true) >= 0;
        }
    }

    /// <summary>Whether <paramref name="m"/> should go out: all but a note-off or pedal lift that matches nothing sent.</summary>
    public bool Admit(MidiMessage m)
    {
        if (m.IsNoteOff)
            return notes[(m.Channel << 7) | m.Data1];
        if (m.IsPedal && m.Data2 < 64)
            return pedals[m.Channel];
        return true;
    }

    /// <summary>Notes a message that was written whole.</summary>
    public void Wrote(MidiMessage m)
    {
        if (m.IsNoteOn)
            Set((m.Channel << 7) | m.Data1, true);
        else if (m.IsNoteOff)
            Set((m.Channel << 7) | m.Data1, false);
        else if (m.IsPedal)
            pedals[m.Channel] = m.Data2 >= 64;
    }

    /// <summary>Makes this hold exactly what <paramref name="other"/> holds.</summary>
    public void CopyFrom(SentNotes other)
    {
        Array.Copy(other.notes, notes, notes.Length);
        Array.Copy(other.pedals, pedals, pedals.Length);
        held = other.held;
    }

    /// <summary>
    /// Hands <paramref name="send"/> a note-off for every note on and a pedal lift for every pedal
    /// down, in that order; with <paramref name="forget"/> they are forgotten as well.
    /// </summary>
    public void Release(Action<MidiMessage> send, bool forget = true)
    {
        int left = held;
        for (int i = 0; i < notes.Length && left > 0; i++)
        {
            if (!notes[i])
                continue;
            left--;
            if (forget)
                Set(i, false);
            send(MidiMessage.NoteOff(i >> 7, i & 127));
        }
        for (int c = 0; c < pedals.Length; c++)
        {
            if (!pedals[c])
                continue;
            if (forget)
                pedals[c] = false;
            send(MidiMessage.Control(c, MidiMessage.Sustain, 0));
        }
    }

    private void Set(int slot, bool on)
    {
        if (notes[slot] == on)
            return;
        notes[slot] = on;
        held += on ? 1 : -1;
    }
}
