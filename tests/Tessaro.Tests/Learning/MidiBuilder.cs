using NAudio.Midi;
using Tessaro.Notes;
using NoteEvent = NAudio.Midi.NoteEvent;

namespace Tessaro.Tests.Learning;

/// <summary>Builds small standard MIDI files for the learning tests: tempos and time signatures on the first track, notes on the tracks made.</summary>
internal sealed class MidiBuilder
{
    private readonly MidiEventCollection events;
    private readonly int type;

    public MidiBuilder(int type = 1, int division = 480)
    {
        this.type = type;
        Division = division;
        events = new MidiEventCollection(type, division);
        events.AddTrack();
    }

    public int Division { get; }

    /// <summary>A tick for a point in quarter notes.</summary>
    public long At(double beats) => (long)Math.Round(beats * Division);

    public MidiBuilder Tempo(double beat, double quartersPerMinute)
    {
        events[0].Add(new TempoEvent((int)Math.Round(60_000_000 / quartersPerMinute), At(beat)));
        return this;
    }

    public MidiBuilder Meter(double beat, int numerator, int denominator)
    {
        events[0].Add(new TimeSignatureEvent(At(beat), numerator, (int)Math.Log2(denominator), 24, 8));
        return this;
    }

    /// <summary>A new track (the first track in a type-0 file), named when a name is given.</summary>
    public int Track(string? name = null)
    {
        int t = type == 0 ? 0 : events.Tracks;
        if (type != 0)
            events.AddTrack();
        if (name != null)
            events[t].Add(new TextEvent(name, MetaEventType.SequenceTrackName, 0));
        return t;
    }

    public MidiBuilder Note(int track, double beat, double beats, int midi, int velocity = 80, int channel = 1)
    {
        events[track].Add(new NoteEvent(At(beat), channel, MidiCommandCode.NoteOn, midi, velocity));
        events[track].Add(new NoteEvent(At(beat + beats), channel, MidiCommandCode.NoteOff, midi, 0));
        return this;
    }

    /// <summary>A note-on with no release.</summary>
    public MidiBuilder Strike(int track, double beat, int midi, int velocity = 80, int channel = 1)
    {
        events[track].Add(new NoteEvent(At(beat), channel, MidiCommandCode.NoteOn, midi, velocity));
        return this;
    }

    public byte[] Bytes()
    {
        for (int t = 0; t < events.Tracks; t++)
        {
            long end = events[t].Count == 0 ? 0 : events[t].Max(e => e.AbsoluteTime);
            events[t].Add(new MetaEvent(MetaEventType.EndTrack, 0, end));
        }
        events.PrepareForExport();
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        return stream.ToArray();
    }
}
