using Tessaro.Engine.Audio;
using Tessaro.Sound;
using Tessaro.Takes;
using Tessaro.Tests.Storage;

namespace Tessaro.Tests.Takes;

/// <summary>Exporting a take as a WAV file on a small disk of its own: what is refused, and what is written.</summary>
public sealed class WavExportTests
{
    // The disk's size, the take (its length, or a rest of days between two notes), and what comes of it.
    [DiskTheory]
    [InlineData(1024, "2 s", "There is no room for Piece.wav: it needs about")]
    [InlineData(32 * 1024, "2 s", "Saved Piece.wav.")]
    [InlineData(1024, "7 h", "Piece is 7:00:01 long; takes of up to 6 hours are exported.")]
    [InlineData(32 * 1024, "a rest of 50 h", "Saved Piece.wav.")]
    public void AnExportIsCheckedForLengthAndRoomBeforeItIsWritten(int kilobytes, string take, string expected)
    {
        using var disk = SmallDisk.Mount(kilobytes);
        string path = Path.Combine(disk.Root, "Piece.mid");
        var events = take switch
        {
            "2 s" => new[] { TakeEvent.Press(0.5, 40, 90), TakeEvent.Release(2.0, 40) },
            "7 h" => Enumerable.Range(0, 7 * 180 + 1).SelectMany(i => new[] { TakeEvent.Press(i * 20.0, 40, 90), TakeEvent.Release(i * 20.0 + 1, 40) }).ToArray(),
            _ => new[] { TakeEvent.Press(0.5, 40, 90), TakeEvent.Release(1.0, 40), TakeEvent.Press(180_001.0, 41, 90), TakeEvent.Release(180_001.5, 41) },
        };
        using (var f = File.Create(path))
            TakeMidi.Write(new Take("Piece", events), f);
        long freeBefore = new DriveInfo(disk.Root).AvailableFreeSpace;
        var refusals = new List<string>();
        var silent = new TakeRenderer((_, _) => null, Array.Empty<AudioClip>(), Array.Empty<AudioClip>(), dampers: false);

        string line = TakeExport.Run(path, silent, refused: refusals.Add);

        Assert.StartsWith(expected, line);
        string wav = Path.Combine(disk.Root, "Piece.wav");
        Assert.DoesNotContain(Directory.GetFiles(disk.Root), f => f.EndsWith(".part", StringComparison.Ordinal));
        if (expected.StartsWith("Saved", StringComparison.Ordinal))
        {
            Assert.Empty(refusals);
            // As long as the take is heard: a rest of days is half a minute, and the tail ends soon.
            double seconds = (new FileInfo(wav).Length - 44) / 4.0 / TakeRenderer.SampleRate;
            double heard = take == "2 s" ? 2.0 : 1.0 + Take.LongestSilence + 0.5;
            Assert.InRange(seconds, heard, heard + 1.0);
        }
        else
        {
            Assert.Equal(line, Assert.Single(refusals));
            Assert.False(File.Exists(wav));
            Assert.Equal(freeBefore, new DriveInfo(disk.Root).AvailableFreeSpace);
        }
    }
}
