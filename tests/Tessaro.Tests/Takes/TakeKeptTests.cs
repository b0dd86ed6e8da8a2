/*
 * Records a short take into a folder that cannot be written and checks that the recorder holds on
 * to it until it can be saved. Either the disk recovers and the take lands at its own path, or
 * Finish saves it under a second folder on a working disk. Both ways end by reading the file back
 * and comparing its events. The order matters: the first failed attempt must be over before the
 * disk is repaired or the recorder finished.
 */
using Tessaro.Takes;
using Tessaro.Tests.Storage;

namespace Tessaro.Tests.Takes;

/// <summary>A take stopped while its folder, on a small disk of its own, cannot be written.</summary>
public sealed class TakeKeptTests : IDisposable
{
    /// <summary>
    /// Where Finish puts a take it cannot save in its own folder. It lies outside the small disk,
    /// so the breakage does not reach it.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "tessaro-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    // How the disk fails, and what comes first: room on the disk again, or the quit.
    [DiskTheory]
    [InlineData("full", "room returns")]
    [InlineData("full", "the app quits")]
    [InlineData("read-only", "room returns")]
    [InlineData("read-only", "the app quits")]
    public void ATakeStoppedWhileItsFolderCannotBeWrittenIsKeptAndWrittenLater(string breakage, string then)
    {
        using var disk = SmallDisk.Mount();
        // Made before the disk is filled, while there is still room for a folder.
        Directory.CreateDirectory(disk.Folder);
        if (breakage == "full")
            disk.Fill();
        else
            disk.SetReadOnly(true);
        string path = Path.Combine(disk.Folder, "Take 1.mid");
        var lines = new List<string>();
        var recorder = TakeRecorder.Start(path, 0, 0, line => { lock (lines) lines.Add(line); });
        try
        {
            recorder.Press(40, 90, 0, 0);
            recorder.Release(40);
            recorder.Press(44, 60, 0, 0);
            recorder.Release(44);
            recorder.Stop();

            // Waits for the first attempt to end. Without it, the checks below could pass merely
            // because nothing had been tried yet.
            Assert.True(recorder.WaitSettled(TimeSpan.FromSeconds(20)), "the stopped take was never tried");
            Assert.False(recorder.Finished);
            // Two presses and two releases make four events, all still held in memory, and no
            // partial file stands at the path.
            Assert.Equal(4, recorder.Kept!.Events.Count);
            Assert.False(File.Exists(path));

            string written;
            if (then == "room returns")
            {
                if (breakage == "full")
                    disk.Free();
                else
                    disk.SetReadOnly(false);
                Assert.True(recorder.WaitFinished(TimeSpan.FromSeconds(20)), "the take was not written once room returned");
                written = path;
                Assert.Contains(Lines(lines), l => l == $"the take {path} is written.");
            }
            else
            {
                // The disk is still broken here, so success can only mean the second folder was
                // used. The file keeps its name, and one line must tell both paths.
                Assert.True(recorder.Finish(data, TimeSpan.FromSeconds(20)));
                written = Path.Combine(data, TakeRecorder.KeptFolderName, "Take 1.mid");
                Assert.Equal(1, Lines(lines).Count(l => l.StartsWith($"the take {path} could not be written", StringComparison.Ordinal) && l.EndsWith($"it is kept as {written} instead.", StringComparison.Ordinal)));
            }
            var take = TakeMidi.Read(written, out _);
            Assert.Equal(new[] { (TakeEventKind.Press, 40), (TakeEventKind.Release, 40), (TakeEventKind.Press, 44), (TakeEventKind.Release, 44) },
                take.Events.Select(e => (e.Kind, e.Key)));
            // Once written, the take is let go. The complaint must have come once, however many
            // attempts failed.
            Assert.Null(recorder.Kept);
            Assert.Single(Lines(lines), l => l.Contains("cannot be written", StringComparison.Ordinal));
        }
        finally
        {
            // For a recorder that is still unfinished when the test body ends. The read-only cover
            // is removed first, and this runs before the disk is unmounted.
            if (!recorder.Finished)
            {
                if (breakage == "read-only")
                    disk.SetReadOnly(false);
                recorder.Finish(data, TimeSpan.FromSeconds(20));
            }
        }
    }

    /// <summary>
    /// Copies under the lock that the callback takes, so the checks never walk a list that is being
    /// added to.
    /// </summary>
    private static List<string> Lines(List<string> lines)
    {
        lock (lines)
            return lines.ToList();
    }
}
