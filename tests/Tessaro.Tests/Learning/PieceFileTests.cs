/*
 * Checks how Piece.Load refuses files it cannot use, and that a sound file gets its name from the
 * disk and its title from its track. Each theory row hands a kind to Make, which writes a file
 * with that defect, or none at all, under the kind's name; the test then compares the exception's
 * problem and message. Several bad files begin as valid bytes from WithNotes and are spoiled at
 * fixed offsets. xUnit builds a new instance for each row, so the constructor and Dispose give
 * every row its own temporary folder.
 */
using System.Diagnostics;
using Tessaro.Learning;
using Tessaro.Tests.Storage;

namespace Tessaro.Tests.Learning;

/// <summary>Files that are no piece get one sentence naming the file and what was wrong.</summary>
public sealed class PieceFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessaro-pieces-" + Guid.NewGuid().ToString("N"));

    public PieceFileTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Recursive, because the folder still holds what Make wrote, and a plain delete fails on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("text", PieceProblem.NotMidi, "it is not a MIDI file")]
    [InlineData("empty", PieceProblem.NotMidi, "it is not a MIDI file")]
    [InlineData("cut short", PieceProblem.Damaged, "it is damaged")]
    [InlineData("a broken track", PieceProblem.Damaged, "it is damaged")]
    [InlineData("SMPTE time", PieceProblem.Damaged, "SMPTE")]
    [InlineData("a tempo and no notes", PieceProblem.NoNotes, "it holds no notes")]
    [InlineData("notes beyond the keys only", PieceProblem.NoNotes, "no notes on the 88 keys (2 outside them)")]
    [InlineData("too many notes", PieceProblem.TooBig, "200001 notes, more than the 200000")]
    [InlineData("a division of 0", PieceProblem.Damaged, "division is 0")]
    [InlineData("too long", PieceProblem.TooBig, "longer than 200000 beats")]
    [InlineData("too large", PieceProblem.TooLarge, "too large")]
    [InlineData("missing", PieceProblem.Missing, "there is no such file")]
    [InlineData("a folder", PieceProblem.NotRegular, "a folder")]
    [InlineData("a FIFO", PieceProblem.NotRegular, "a FIFO")]
    public void ABadFileIsRefusedInOneSentenceThatNamesIt(string kind, PieceProblem problem, string says)
    {
        string path = Path.Combine(folder, kind + ".mid");
        Make(kind, path);

        // Opening a FIFO that has no writer can block for ever, so the load runs under a bound and
        // a hang becomes a failure with its own message.
        var e = Bounded.Run(() => Assert.Throws<PieceFileException>(() => Piece.Load(path)), "reading the file hung");

        Assert.Equal(problem, e.Problem);
        Assert.StartsWith($"{path} cannot be opened as a piece: ", e.Message);
        Assert.Contains(says, e.Message);
        Assert.EndsWith(".", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void AGoodFileOnDiskIsReadAndNamedByItsFileName()
    {
        string path = Path.Combine(folder, "tune.mid");
        var b = new MidiBuilder();
        int t = b.Track("My tune");
        File.WriteAllBytes(path, b.Note(t, 1, 1, 60).Bytes());

        var piece = Piece.Load(path);

        Assert.Equal(("tune.mid", "My tune", 1), (piece.Name, piece.Title, piece.Notes.Length));
    }

    private static void Make(string kind, string path)
    {
        var good = new MidiBuilder();
        good.Note(good.Track(), 0, 1, 60).Note(0, 1, 1, 62);
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "this is a shopping list, not music\n");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "cut short":
            {
                // Half the bytes keep the 14-byte header whole but end inside the notes, before
                // the length the track chunk declares.
                var bytes = WithNotes(40);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            }
            case "a broken track":
            {
                var bytes = WithNotes(40);
                // The header chunk takes bytes 0 to 13, so the search from 14 meets the first
                // track's tag, which then reads "MXrk".
                int track = IndexOf(bytes, "MTrk"u8, 14);
                bytes[track + 1] = (byte)'X';
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "a division of 0":
            {
                var bytes = WithNotes(4);
                // Bytes 12 and 13 are the header's time division, high byte first; the rest of the
                // file stays valid.
                bytes[12] = 0;
                bytes[13] = 0;
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "SMPTE time":
            {
                var bytes = WithNotes(4);
                // A set top bit in the division means SMPTE frames instead of ticks per quarter
                // note.
                bytes[12] = 0xE7; // -25 frames a second
                bytes[13] = 40;
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "a tempo and no notes":
                File.WriteAllBytes(path, new MidiBuilder().Tempo(0, 90).Bytes());
                break;
            case "notes beyond the keys only":
            {
                var b = new MidiBuilder();
                // The piano's keys are MIDI 21 to 108, so 12 and 120 fall one on each side, which
                // makes the 2 in the expected message.
                int t = b.Track();
                File.WriteAllBytes(path, b.Note(t, 0, 1, 12).Note(t, 1, 1, 120).Bytes());
                break;
            }
            case "too many notes":
                // One note over the limit. At a quarter beat each they span about 50,000 beats, so
                // the limit of 200,000 beats is not what stops the file.
                File.WriteAllBytes(path, WithNotes(Piece.MaxNotes + 1));
                break;
            case "too long":
            {
                // Two notes 60,000 bars apart: more beats than a piece has, in a few bytes.
                var b = new MidiBuilder(division: 1);
                int t = b.Track();
                File.WriteAllBytes(path, b.Note(t, 0, 1, 60).Note(t, 240_000, 1, 60).Bytes());
                break;
            }
            case "too large":
                using (var f = new FileStream(path, FileMode.CreateNew))
                {
                    // Valid MIDI comes first and SetLength then stretches the file to one byte
                    // past the limit, without the test building that many bytes.
                    f.Write(WithNotes(4));
                    f.SetLength(Piece.MaxFileBytes + 1);
                }
                break;
            case "missing":
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a FIFO":
                // Needs a system that has mkfifo; the wait makes sure the FIFO exists before it is
                // loaded.
                using (var p = Process.Start("mkfifo", [path]))
                    p.WaitForExit();
                break;
            default:
                // A row whose kind has no case fails here instead of passing for a missing file.
                throw new ArgumentException(kind);
        }
    }

    private static byte[] WithNotes(int count)
    {
        // With 4 ticks to the beat a quarter beat is exactly one tick, so note i starts on tick i
        // without rounding.
        var b = new MidiBuilder(division: 4);
        int t = b.Track();
        // Keys cycle through 40 to 79, all on the piano, and a key returns only after 40 notes (10
        // beats), so no two notes on one key overlap.
        for (int i = 0; i < count; i++)
            b.Note(t, i * 0.25, 0.25, 40 + i % 40);
        return b.Bytes();
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what, int from) => from + bytes.AsSpan(from).IndexOf(what);
}
