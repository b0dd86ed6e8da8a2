/*
 * Builds MIDI bytes with MidiBuilder, reads them through Piece.Read and compares the piece with
 * values worked out by hand. The cases cover seconds against beats across tempo changes, bars and
 * beats by time signature, the choice of hand, and the pairing of strikes with releases. The
 * window test instead checks the range queries against a plain scan of the whole piece. The last
 * test goes through TakeMidi, so that a recorded take is shown to open as a piece too.
 */
using Tessaro.Learning;
using Tessaro.Takes;

namespace Tessaro.Tests.Learning;

/// <summary>MIDI files read as pieces: times through tempo changes, bars by time signature, notes paired and the hands told apart.</summary>
public sealed class PieceTests
{
    // 120 a minute for the first bar, then 60; 4/4, then 3/4 from beat 4, then 6/8 from beat 7.
    private static Piece Changing()
    {
        // Beats 0 to 4 last 0.5 s each and later ones 1 s, so beat 4 falls at 2 s and beat 7.5 at
        // 2 + 3.5 = 5.5 s. The bars start on beats 0, 4, 7 and 10, as a 6/8 bar is three quarter
        // notes long.
        var b = new MidiBuilder(division: 96).Tempo(0, 120).Tempo(4, 60).Meter(0, 4, 4).Meter(4, 3, 4).Meter(7, 6, 8);
        int t = b.Track();
        // The last note ends on beat 13, exactly where the second 6/8 bar ends, so the piece has
        // four bars.
        b.Note(t, 0, 1, 60).Note(t, 4, 2, 62).Note(t, 7.5, 0.5, 64).Note(t, 10, 3, 65);
        return Piece.Read(b.Bytes(), "changing.mid");
    }

    [Theory]
    [InlineData(0, 0.0, 0.5, 0.0, 1.0)]
    [InlineData(1, 2.0, 2.0, 4.0, 2.0)]
    [InlineData(2, 5.5, 0.5, 7.5, 0.5)]
    [InlineData(3, 8.0, 3.0, 10.0, 3.0)]
    public void NotesAreTimedThroughTheTempoChanges(int index, double start, double length, double startBeat, double lengthBeats)
    {
        var n = Changing().Notes[index];

        Assert.Equal(start, n.Start, 9);
        Assert.Equal(length, n.Length, 9);
        Assert.Equal(startBeat, n.StartBeat, 9);
        Assert.Equal(lengthBeats, n.LengthBeats, 9);
    }

    [Theory]
    [InlineData(0, 0.0, 2.0, 4, 4, 0.5)]
    [InlineData(1, 2.0, 5.0, 3, 4, 1.0)]
    [InlineData(2, 5.0, 8.0, 6, 8, 0.5)]
    [InlineData(3, 8.0, 11.0, 6, 8, 0.5)]
    public void BarsAndBeatsFollowTheTimeSignatures(int index, double start, double end, int numerator, int denominator, double beatSeconds)
    {
        var piece = Changing();
        var bar = piece.Bars[index];

        Assert.Equal(4, piece.Bars.Length);
        Assert.Equal((start, end, numerator, denominator), (bar.Start, bar.End, bar.Numerator, bar.Denominator));
        // FirstBeat is an index into the piece's beats, and a bar has as many beats as its
        // numerator: in 6/8 they are eighths, 0.5 s apart at 60 quarters a minute.
        var beats = piece.Beats.Slice(bar.FirstBeat, numerator).ToArray();
        Assert.Equal(Enumerable.Range(0, numerator).Select(i => start + i * beatSeconds), beats.Select(b => Math.Round(b, 9)));
        // The bars' beats join without gap or overlap, and no extra beat follows the last bar.
        Assert.Equal(index == 3 ? piece.Beats.Length : piece.Bars[index + 1].FirstBeat, bar.FirstBeat + numerator);
    }

    [Theory]
    [InlineData("a lower track and a higher one", ":48,50|:72,74", "LLRR", true)]
    [InlineData("the higher track first", ":72,74|:48,50", "RRLL", true)]
    [InlineData("an alto part below middle C is still the right hand", ":55,65|:40,43", "RRLL", true)]
    [InlineData("tracks named for their hands win over their pitch", "Left hand:70,72|Piano RH:50,52", "LLRR", true)]
    [InlineData("one track named for its hand", "L.H.:60,67", "LL", true)]
    [InlineData("one unnamed track is split at middle C", ":59,60,48,72", "LRLR", false)]
    [InlineData("three tracks are split at middle C", ":59|:60|:61", "LRR", false)]
    public void HandsComeFromTheTracksElseMiddleC(string why, string tracks, string hands, bool byTrack)
    {
        // Tracks as "name:notes|name:notes…"; each note on its own beat, in the order given.
        var b = new MidiBuilder();
        // The beat counts on across the tracks, so the notes sorted by start keep the order of the
        // text, and the hands can be compared as one string such as "LLRR".
        int beat = 0;
        foreach (var track in tracks.Split('|'))
        {
            var (name, notes) = (track[..track.IndexOf(':')], track[(track.IndexOf(':') + 1)..]);
            // An empty name becomes null, so the track carries no name event at all and only pitch
            // can tell its hand.
            int t = b.Track(name == "" ? null : name);
            foreach (var midi in notes.Split(',').Select(int.Parse))
                b.Note(t, beat++, 1, midi);
        }

        var piece = Piece.Read(b.Bytes(), "hands.mid");

        Assert.Equal(hands, string.Concat(piece.Notes.ToArray().Select(n => n.Hand == Hand.Left ? 'L' : 'R')));
        Assert.True(byTrack == piece.HandsByTrack, why);
    }

    [Fact]
    public void ATypeZeroFileWithEveryChannelIsReadWholeAndSplitAtMiddleC()
    {
        var b = new MidiBuilder(type: 0);
        // A type-0 file has just track 0, so the notes go there without a call to Track. Channel
        // 10, drums by General MIDI custom, is read like the others.
        b.Note(0, 0, 1, 48, channel: 1).Note(0, 0, 1, 64, channel: 2).Note(0, 1, 1, 72, channel: 10);

        var piece = Piece.Read(b.Bytes(), "zero.mid");

        Assert.Equal(new[] { (48, Hand.Left), (64, Hand.Right), (72, Hand.Right) }, piece.Notes.ToArray().Select(n => (n.Midi, n.Hand)));
    }

    [Fact]
    public void NotesArePairedAndAKeysNotesNeverOverlap()
    {
        var b = new MidiBuilder();
        int t = b.Track(), u = b.Track();
        b.Note(t, 0, 2, 60, velocity: 50).Note(u, 0, 3, 60, velocity: 90); // doubled on two tracks: one note, the longer, the louder
        b.Note(t, 4, 4, 62).Note(t, 6, 1, 62, channel: 2);                 // struck again on another channel: the first ends there
        b.Note(t, 9, 1, 64).Note(t, 8, 1, 64);                              // repeated, the strike written before the release on its tick
        b.Note(t, 10, 1, 15).Note(t, 10, 1, 110);                           // below A0 and above C8: left out
        b.Strike(t, 12, 65);                                                // never released: ends with the file
        b.Note(u, 14, 1, 67).Note(u, 14.5, 0, 69);                          // released on the tick it was struck

        var piece = Piece.Read(b.Bytes(), "pairs.mid");

        // Length is compared in beats: the 62 struck on beat 4 is cut from 4 beats to 2 by the
        // strike on beat 6, and its own release on beat 8 adds nothing. The 65 lasts from 12 to
        // 15, the end of the other track, since its own track has nothing after beat 12.
        var got = piece.Notes.ToArray().Select(n => (n.Midi, n.StartBeat, n.LengthBeats, n.Velocity));
        Assert.Equal(new[] { (60, 0.0, 3.0, 90), (62, 4.0, 2.0, 80), (62, 6.0, 1.0, 80), (64, 8.0, 1.0, 80), (64, 9.0, 1.0, 80), (65, 12.0, 3.0, 80), (67, 14.0, 1.0, 80), (69, 14.5, 0.0, 80) }, got);
        Assert.Equal(2, piece.DroppedNotes);
        // The last release is on beat 15, which is 7.5 s at MIDI's default of 120 quarters a
        // minute, as no tempo is written.
        Assert.Equal(7.5, piece.End, 9);
    }

    [Fact]
    public void WindowQueriesHoldEveryNoteBarAndBeatThatShowsAndNothingAfter()
    {
        // Short notes among long ones, on a grid that does not fall on the windows' edges.
        var b = new MidiBuilder().Tempo(0, 100).Meter(0, 3, 4);
        int t = b.Track();
        // The fixed seed gives the same notes on each run of a given runtime, so a failure can be
        // repeated.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
            b.Note(t, i * 0.25, random.Next(6) == 0 ? 6 + random.Next(10) : 0.125 + random.Next(4) * 0.25, 40 + random.Next(40));
        var piece = Piece.Read(b.Bytes(), "window.mid");
        // The scan uses the notes as read, not as written, because a new strike on a sounding key
        // shortens the earlier note.
        var all = piece.Notes.ToArray();

        // The windows start before the piece and run past its end, so empty and partly filled ones
        // are tried too.
        for (double from = -1.0; from < piece.End + 1; from += 0.37)
        {
            double to = from + 2.3;
            var (first, count) = piece.NoteIndicesIn(from, to);
            var shown = Enumerable.Range(0, all.Length).Where(i => all[i].Start < to && all[i].End >= from).ToArray();
            var given = Enumerable.Range(first, count).ToArray();
            Assert.Empty(shown.Except(given));
            // The query returns one unbroken run of indices, so a long early note can bring in
            // short ones that are already over. Those are the only extras allowed: a note starting
            // at or after the window's end could not have ended before its start.
            Assert.All(given.Except(shown), i => Assert.True(all[i].End < from));
            Assert.Equal(given.Length, piece.NotesIn(from, to).Length);

            var bars = piece.Bars.ToArray();
            // A bar that only touches an edge of the window is left out, while a beat exactly on
            // the starting edge is kept.
            Assert.Equal(bars.Where(x => x.Start < to && x.End > from), piece.BarsIn(from, to).ToArray());
            Assert.Equal(piece.Beats.ToArray().Where(x => x >= from && x < to), piece.BeatsIn(from, to).ToArray());
        }
    }

    [Fact]
    public void ATakeOpensAsAPieceSplitAtMiddleCUnderItsName()
    {
        // Takes store keys, not MIDI numbers: 27 is MIDI 48 and 39 is MIDI 60, middle C, which
        // goes to the right hand. The pedal event must not turn into a note.
        var take = new Take("Evening", [TakeEvent.Press(0.5, 27, 90), TakeEvent.Press(0.5, 39, 70), TakeEvent.Release(1.25, 27), TakeEvent.Release(2.0, 39), TakeEvent.Pedal(2.5, true)]);
        var stream = new MemoryStream();
        TakeMidi.Write(take, stream);

        var piece = Piece.Read(stream.ToArray(), "Take 2025-03-14 09-26-53.mid");

        Assert.Equal("Evening", piece.Title);
        Assert.Equal(new[] { (27, 0.5, 0.75, Hand.Left), (39, 0.5, 1.5, Hand.Right) }, piece.Notes.ToArray().Select(n => (n.Key, n.Start, Math.Round(n.Length, 9), n.Hand)));
    }
}
