using NAudio.Midi;
using Tessaro.Notes;
using NoteEvent = NAudio.Midi.NoteEvent;

namespace Tessaro.Learning.BuiltIn;

/// <summary>
/// Writes a built-in piece as a standard MIDI file, through NAudio's writer: type 1 at
/// <see cref="PieceNotation.TicksPerQuarter"/> ticks a quarter; a first track with the title, the
/// tempo and the time signature; then a track named "Right hand" on channel 1 and one named "Left
/// hand" on channel 2, each only when the hand plays. A piece with a pickup starts with the rest of
/// its first bar silent, so the bars of the file fall where the notation's bar lines are.
/// </summary>
public static class BuiltInMidi
{
    /// <summary>The right hand's track name.</summary>
    public const string RightTrack = "Right hand";

    /// <summary>The left hand's track name.</summary>
    public const string LeftTrack = "Left hand";

    /// <summary>The notes of each hand, placed in the file's time (after the pickup's silence). Throws <see cref="FormatException"/> for a mistake in the notation.</summary>
    public static (List<NotatedNote> Right, List<NotatedNote> Left) Notes(BuiltInPiece piece)
    {
        var right = piece.Right.Select((v, i) => PieceNotation.Parse(v, piece.Numerator, piece.Denominator, $"{piece.FileName}, right hand, voice {i + 1}")).ToList();
        var left = piece.Left.Select((v, i) => PieceNotation.Parse(v, piece.Numerator, piece.Denominator, $"{piece.FileName}, left hand, voice {i + 1}")).ToList();
        var firstBars = right.Concat(left).Select(v => v.FirstBar).Distinct().ToList();
        if (firstBars.Count != 1)
            throw new FormatException($"{piece.FileName}: the voices' first bars differ in length ({string.Join(", ", firstBars)} ticks).");
        long bar = piece.Numerator * PieceNotation.TicksPerQuarter * 4L / piece.Denominator;
        long offset = bar - firstBars[0];
        List<NotatedNote> Place(List<NotatedVoice> voices) =>
            voices.SelectMany(v => v.Notes).Select(n => n with { Tick = n.Tick + offset }).OrderBy(n => n.Tick).ThenBy(n => n.Midi).ToList();
        return (Place(right), Place(left));
    }

    /// <summary>The piece as the bytes of a standard MIDI file.</summary>
    public static byte[] Write(BuiltInPiece piece)
    {
        var (right, left) = Notes(piece);
        var events = new MidiEventCollection(1, PieceNotation.TicksPerQuarter);
        var head = events.AddTrack();
        head.Add(new TextEvent(piece.Title, MetaEventType.SequenceTrackName, 0));
        head.Add(new TempoEvent((int)Math.Round(60_000_000.0 / piece.Tempo), 0));
        head.Add(new TimeSignatureEvent(0, piece.Numerator, (int)Math.Log2(piece.Denominator), 24, 8));
        long end = 0;
        foreach (var (name, channel, notes) in new[] { (RightTrack, 1, right), (LeftTrack, 2, left) })
        {
            if (notes.Count == 0)
                continue;
            var track = events.AddTrack();
            track.Add(new TextEvent(name, MetaEventType.SequenceTrackName, 0));
            track.Add(new PatchChangeEvent(0, channel, 0));
            // Each release goes in before any strike at its tick, so a repeated key is released and struck again.
            var timed = notes.SelectMany(n => new[] { (Tick: n.Tick, On: true, n.Midi, n.Velocity), (Tick: n.Tick + n.Length, On: false, n.Midi, Velocity: 0) })
                .OrderBy(e => e.Tick).ThenBy(e => e.On).ThenBy(e => e.Midi);
            foreach (var e in timed)
            {
                track.Add(new NoteEvent(e.Tick, channel, e.On ? MidiCommandCode.NoteOn : MidiCommandCode.NoteOff, e.Midi, e.Velocity));
                end = Math.Max(end, e.Tick);
            }
        }
        for (int t = 0; t < events.Tracks; t++)
            events[t].Add(new MetaEvent(MetaEventType.EndTrack, 0, end));
        events.PrepareForExport();
        using var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        return stream.ToArray();
    }
}
