/*
 * Writes the pieces in BuiltInPieces.All out as MIDI bytes and reads them back, taking the notes
 * from BuiltInMidi.Notes as the expected result. Other tests cover the list itself, the text
 * notation that PieceNotation.Parse turns into ticks, and the folder of files
 * BuiltInLibrary.WriteAll keeps. In the examples here a quarter is 480 ticks, and ticks become
 * seconds through the length of a quarter. Only the library test touches the disk, in a folder of
 * its own that it deletes.
 */
using NAudio.Midi;
using Tessaro.Learning;
using Tessaro.Learning.BuiltIn;

namespace Tessaro.Tests.Learning;

/// <summary>The pieces that come with the app, written as MIDI files and read back through the piece reader.</summary>
public sealed class BuiltInPieceTests
{
    /// <summary>
    /// File names identify the cases, so they must be unique: Single in the test throws when two
    /// pieces share one.
    /// </summary>
    public static TheoryData<string> Names => new(BuiltInPieces.All.Select(p => p.FileName));

    [Theory]
    [MemberData(nameof(Names))]
    public void EachPieceReadsBackWithEveryNoteOnTheKeysInItsHandAndItsBars(string fileName)
    {
        var built = BuiltInPieces.All.Single(p => p.FileName == fileName);
        var (right, left) = BuiltInMidi.Notes(built);
        byte[] bytes = BuiltInMidi.Write(built);

        var piece = Piece.Read(bytes, fileName);

        // Every note as written, in its hand, at its time; none dropped or merged. The file holds
        // the tempo to the microsecond.
        double quarter = Assert.Single(piece.Tempo.Changes.ToArray()).QuarterSeconds;
        // MIDI holds a tempo as whole microseconds per quarter: at 110 a minute, 0.54545454... s
        // becomes 0.545455. The times below therefore use the quarter read back, not 60 / Tempo.
        Assert.Equal(60.0 / built.Tempo, quarter, 6);
        // Both hands merge into one list by tick, then pitch, the order the reader must return.
        var expected = right.Select(n => (n, Hand.Right)).Concat(left.Select(n => (n, Hand.Left)))
            .OrderBy(x => x.n.Tick).ThenBy(x => x.n.Midi).ToArray();
        var notes = piece.Notes.ToArray();
        // Comparing whole sequences also proves equal counts, so the loop can index both arrays.
        Assert.Equal(expected.Select(x => (x.n.Midi, x.Item2)), notes.Select(n => (n.Midi, n.Hand)));
        for (int i = 0; i < notes.Length; i++)
        {
            // With a quarter of 0.5 s, tick 960 must start at 960 * 0.5 / 480 = 1 s.
            Assert.Equal(expected[i].n.Tick * quarter / PieceNotation.TicksPerQuarter, notes[i].Start, 9);
            Assert.Equal(expected[i].n.Length * quarter / PieceNotation.TicksPerQuarter, notes[i].Length, 9);
        }
        Assert.Equal(0, piece.DroppedNotes);
        Assert.All(piece.Notes.ToArray(), n => Assert.InRange(n.Key, 0, 87));
        Assert.True(piece.HandsByTrack);
        Assert.Equal((right.Count > 0 ? Hands.Right : 0) | (left.Count > 0 ? Hands.Left : 0), piece.HandsPresent);
        Assert.Equal(built.Title, piece.Title);

        // The notation's bar lines are the file's bars (a pickup's bar filled out with silence before it).
        int barLines = built.Right.Concat(built.Left).First().Count(c => c == '|');
        // Only the first voice is counted, the right hand's if it has one, since all voices share
        // the same bars.
        Assert.Equal(barLines, piece.Bars.Length);
        Assert.All(piece.Bars.ToArray(), b => Assert.Equal((built.Numerator, built.Denominator), (b.Numerator, b.Denominator)));

        // NAudio's strict parser gives a second opinion that doesn't depend on the app's reader.
        var file = new MidiFile(new MemoryStream(bytes), true);
        Assert.Equal(1, file.FileFormat);
        // One track comes on top of one for each hand with notes: three for two hands, two for
        // one.
        Assert.Equal(1 + (right.Count > 0 ? 1 : 0) + (left.Count > 0 ? 1 : 0), file.Tracks);
    }

    [Fact]
    public void ThereAreTenPiecesOrMoreAtEveryLevelWithTheirOwnFiles()
    {
        var all = BuiltInPieces.All;

        Assert.True(all.Count >= 10);
        Assert.Equal(new[] { 1, 2, 3, 4 }, all.Select(p => p.Level).Distinct().Order());
        Assert.Equal(all.Count, all.Select(p => p.FileName).Distinct().Count());
        // The list must already stand in rising order of level.
        Assert.Equal(all.Select(p => p.Level).Order(), all.Select(p => p.Level));
        Assert.Contains(all, p => p.Right.Length > 0 && p.Left.Length > 0 && p.Numerator == 3);
    }

    /// <summary>
    /// Both message columns empty means the voice is accepted. A 4/4 bar is 4 * 480 = 1920 ticks. A
    /// short first bar passes as a pickup, and so does a short end without a bar line, but "g a b
    /// |" closes a later bar at 1440 and is refused.
    /// </summary>
    [Theory]
    [InlineData("c4 d e f | g", 4, "", "")]
    [InlineData("c4 d e | f g a b | c/2", 4, "", "")]
    [InlineData("c4 d e f g | a b c5 d |", 4, "the first bar holds 2400 ticks", "")]
    [InlineData("c4 d e f | g a b |", 4, "the bar holds 1440 ticks", "")]
    [InlineData("c4 d e f | g a b c5 d", 4, "", "more than")]
    [InlineData("c4 d e | f g a b |", 3, "the bar holds 1920 ticks, not 1440", "")]
    [InlineData("c4 h e f |", 4, "not a note", "")]
    [InlineData("c4/3 e f |", 4, "not a length", "")]
    [InlineData("a0 g#0 |", 4, "outside the 88 keys", "")]
    [InlineData("c8 c#8 |", 4, "outside the 88 keys", "")]
    [InlineData("!loud c4 |", 4, "not a dynamic", "")]
    [InlineData("[] c4 |", 4, "an empty chord", "")]
    public void MistakesInTheNotationAreCaughtWithTheTokenNamed(string voice, int numerator, string atToken, string atEnd)
    {
        var e = Record.Exception(() => PieceNotation.Parse(voice, numerator, 4, "test"));

        if (atToken == "" && atEnd == "")
        {
            Assert.Null(e);
            return;
        }
        var format = Assert.IsType<FormatException>(e);
        Assert.StartsWith("test: ", format.Message);
        Assert.Contains(atToken == "" ? atEnd : atToken, format.Message);
    }

    /// <summary>
    /// Expected notes read midi@tick+length, with :velocity where given. A bare note is a quarter
    /// in the last octave named. In the second case e4/8.+4 is 360 + 480 = 840 ticks and the
    /// sixteenth rest 120, so the chord starts at 960.
    /// </summary>
    [Theory]
    [InlineData("c4 d/8 e f/2", "60@0+480 62@480+240 64@720+240 65@960+960")]
    [InlineData("e4/8.+4 r/16 [c3 e g]/4.", "64@0+840 48@960+720 52@960+720 55@960+720")]
    [InlineData("bb3 b eb4 c# | b3/1", "58@0+480 59@480+480 63@960+480 61@1440+480 59@1920+1920")]
    [InlineData("!p c4 !ff d", "60@0+480:48 62@480+480:112")]
    public void TheNotationGivesNotesTheirPitchTimeLengthAndDynamic(string voice, string notes)
    {
        var v = PieceNotation.Parse(voice, 4, 4, "test");

        bool loud = notes.Contains(':');
        Assert.Equal(notes, string.Join(' ', v.Notes.Select(n => $"{n.Midi}@{n.Tick}+{n.Length}" + (loud ? $":{n.Velocity}" : ""))));
    }

    [Fact]
    public void TheLibraryWritesEveryPieceOnceAndMendsOneThatChanged()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tessaro-builtin-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = BuiltInLibrary.WriteAll(folder);
            Assert.Equal(BuiltInPieces.All.Select(p => Path.Combine(folder, p.FileName)), paths);
            var written = paths.ToDictionary(p => p, File.GetLastWriteTimeUtc);

            File.WriteAllText(paths[3], "damaged");
            // The two years serve as markers: a file still dated 2002 after the second WriteAll
            // was not rewritten.
            File.SetLastWriteTimeUtc(paths[3], new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            foreach (var p in paths.Where(p => p != paths[3]))
                File.SetLastWriteTimeUtc(p, new DateTime(2002, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            BuiltInLibrary.WriteAll(folder);

            Assert.All(paths.Where(p => p != paths[3]), p => Assert.Equal(2002, File.GetLastWriteTimeUtc(p).Year));
            Assert.Equal(BuiltInMidi.Write(BuiltInPieces.All[3]), File.ReadAllBytes(paths[3]));
            Assert.All(paths, p => Piece.Load(p));
            // An equal count shows that no temporary or spare file was left behind.
            Assert.Equal(paths.Count, Directory.GetFiles(folder).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
