namespace Tessaro.Midi;

/// <summary>
/// Turns a raw MIDI byte stream (a device node, a FIFO) into keyboard events, one byte at a time.
/// It keeps running status, reads a note-on with velocity 0 as a note-off, lets realtime bytes
/// (clock, active sensing, 0xF8 to 0xFF) pass through the middle of a message without touching
/// it, skips system-exclusive and other system messages whole, and accepts every channel.
/// Controller 64 is the sustain pedal, 120 all sound off and 123 to 127 all notes off (the mode
/// messages imply it); other messages are read and dropped. One parser per stream: running
/// status belongs to the stream.
/// </summary>
public sealed class MidiParser
{
    private int status;      // running channel status (0x80 to 0xEF), 0 for none
    private int needed;      // data bytes the current message takes
    private int have;        // data bytes gathered so far
    private int first;       // the first data byte
    private int skipping;    // data bytes of a system common message still to drop; -1 inside SysEx

    /// <summary>
    /// Data bytes taken so far that belonged to no message (no status came before them): what a
    /// stream of zeros or line noise is made of.
    /// </summary>
    public long StrayBytes { get; private set; }

    /// <summary>Takes the next byte; true when it completes an event, which is then in <paramref name="e"/>.</summary>
    public bool Feed(byte b, out MidiEvent e)
    {
        e = default;
        if (b >= 0xF8)
            return false; // realtime: never part of a message, never ends one
        if (b >= 0x80)
        {
            Status(b);
            return false;
        }
        if (skipping != 0)
        {
            if (skipping > 0)
                skipping--;
            return false;
        }
        if (status == 0)
        {
            StrayBytes++;
            return false; // data with no status to belong to
        }
        if (have == 0 && needed == 2)
        {
            first = b;
            have = 1;
            return false;
        }
        int d1 = needed == 2 ? first : b;
        int d2 = needed == 2 ? b : 0;
        have = 0; // running status: the next data byte starts the next message of the same kind
        return Complete(d1, d2, out e);
    }

    /// <summary>Feeds every byte, handing each completed event to <paramref name="sink"/> in order.</summary>
    public void Feed(ReadOnlySpan<byte> bytes, Action<MidiEvent> sink)
    {
        foreach (byte b in bytes)
        {
            if (Feed(b, out var e))
                sink(e);
        }
    }

    private void Status(byte b)
    {
        have = 0;
        if (b < 0xF0)
        {
            status = b;
            needed = (b & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
            skipping = 0;
            return;
        }
        // System messages cancel running status; their data bytes are dropped.
        status = 0;
        skipping = b switch
        {
            0xF0 => -1,           // system exclusive, to its end (0xF7 or the next status byte)
            0xF1 or 0xF3 => 1,    // time code quarter frame, song select
            0xF2 => 2,            // song position
            _ => 0,               // 0xF7, tune request and the undefined ones carry no data
        };
    }

    private bool Complete(int d1, int d2, out MidiEvent e)
    {
        int channel = status & 0x0F;
        switch (status & 0xF0)
        {
            case 0x90 when d2 > 0:
                e = new MidiEvent(MidiEventKind.NoteOn, channel, d1, d2);
                return true;
            case 0x90:
            case 0x80:
                e = new MidiEvent(MidiEventKind.NoteOff, channel, d1, status >= 0x90 ? 0 : d2);
                return true;
            case 0xB0 when d1 == 64:
                e = new MidiEvent(MidiEventKind.Sustain, channel, 0, d2);
                return true;
            case 0xB0 when d1 == 120:
                e = new MidiEvent(MidiEventKind.AllSoundOff, channel, 0, 0);
                return true;
            case 0xB0 when d1 >= 123:
                e = new MidiEvent(MidiEventKind.AllNotesOff, channel, 0, 0);
                return true;
            default:
                e = default;
                return false;
        }
    }
}
