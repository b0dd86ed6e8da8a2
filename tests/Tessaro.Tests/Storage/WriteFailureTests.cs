/*
 * Breaks the disk under an open PreferenceFile and checks three things: values survive in memory,
 * the failure is reported once, and the file catches up when the disk works again. SmallDisk
 * supplies the broken disk, and OnDisk parses the saved file so that memory and disk can be
 * compared separately. A second test opens a store in a folder that is already read-only, directly
 * and through the desktop app's command line. A store must be closed before its disk is unmounted,
 * which the nesting of the blocks ensures.
 */
using Tessaro.Desktop;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Storage;

/// <summary>The preference store on a real disk that fills up or turns read-only under it.</summary>
public sealed class WriteFailureTests
{
    /// <summary>
    /// Longest wait for a flush, and for the store's own retry in the "wait" rows.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    // How the disk breaks, what the store then says, and how writing comes back: the same value
    // written again (on disk it is still the old one), no write at all (the store retries by
    // itself), or closing the store (the last attempt at quit).
    [DiskTheory]
    [InlineData("full", SaveProblem.DiskFull, "write the same value again")]
    [InlineData("full", SaveProblem.DiskFull, "wait")]
    [InlineData("full", SaveProblem.DiskFull, "close")]
    [InlineData("read-only", SaveProblem.FolderUnwritable, "write the same value again")]
    [InlineData("read-only", SaveProblem.FolderUnwritable, "wait")]
    [InlineData("read-only", SaveProblem.FolderUnwritable, "close")]
    public void AFailedWriteIsKeptReportedOnceAndWrittenWhenTheDiskWorksAgain(string breakage, SaveProblem expected, string recovery)
    {
        using var disk = SmallDisk.Mount();
        var lines = new List<string>();
        // The list is locked because the store may report from a thread other than the test's.
        var store = PreferenceFile.Open(disk.Folder, line => { lock (lines) lines.Add(line); });
        try
        {
            store.SetInt("Coin", 100);
            // Puts 100 on disk as the old value, which the failed writes below must leave alone.
            Assert.True(store.Flush(Wait));
            if (breakage == "full")
                disk.Fill();
            else
                disk.SetReadOnly(true);

            // Nothing escapes: memory has every value, the disk the old ones.
            store.SetInts(("Coin", 40), ("Colorstyle7", 1));
            // A failed write shows as false from Flush and as a SaveProblem, not as an exception.
            Assert.False(store.Flush(Wait));
            Assert.Equal(expected, store.SaveProblem);
            // A second failure with a new value, so that the single line expected below proves the
            // report is not repeated for each attempt.
            store.SetInt("Wood", 3);
            Assert.False(store.Flush(Wait));
            Assert.Equal((40, 1, 3), (store.GetInt("Coin"), store.GetInt("Colorstyle7"), store.GetInt("Wood")));
            // Checked only for a full disk. In the read-only case an empty tmpfs covers the
            // folder, so the old file cannot be reached by its path until the cover is removed.
            if (breakage == "full")
                Assert.Equal(100, OnDisk(disk.Folder, "Coin"));
            var line = Assert.Single(lines);
            Assert.Contains(expected == SaveProblem.DiskFull ? "disk is full" : "cannot be written", line);
            Assert.Contains(disk.Folder, line);

            if (breakage == "full")
                disk.Free();
            else
                disk.SetReadOnly(false);
            switch (recovery)
            {
                case "write the same value again":
                    // Wood is already 3 in memory, so a store that skipped unchanged values would
                    // write nothing here and leave the disk behind.
                    store.SetInt("Wood", 3);
                    Assert.True(store.Flush(Wait));
                    break;
                case "wait":
                    var sw = System.Diagnostics.Stopwatch.StartNew();
                    // Running out of time also ends the loop; the check of SaveProblem after the
                    // switch then fails the test.
                    while (store.SaveProblem != SaveProblem.None && sw.Elapsed < Wait)
                        Thread.Sleep(50);
                    break;
                default:
                    // The finally block disposes the store again, so Dispose has to bear a second
                    // call.
                    store.Dispose();
                    break;
            }
            Assert.Equal(SaveProblem.None, store.SaveProblem);
            Assert.Equal((40, 1, 3), (OnDisk(disk.Folder, "Coin"), OnDisk(disk.Folder, "Colorstyle7"), OnDisk(disk.Folder, "Wood")));
            // Recovery adds no line of its own: the one from the first failure is still the only
            // one.
            Assert.Single(lines);
        }
        finally
        {
            store.Dispose();
        }
    }

    /// <summary>
    /// The first store is closed before the folder turns read-only, so no other holder is left and
    /// "already running" would be the wrong answer. The app must exit with 1 and print exactly one
    /// line, which names the option the user can change.
    /// </summary>
    [DiskFact]
    public void ADataFolderOnAReadOnlyDiskIsReportedAsUnwritableNotAsInUse()
    {
        using var disk = SmallDisk.Mount();
        using (var s = PreferenceFile.Open(disk.Folder))
            s.SetInt("Coin", 9);
        disk.SetReadOnly(true);
        var e = Assert.Throws<PreferenceFolderUnwritableException>(() => PreferenceFile.Open(disk.Folder));
        Assert.Contains(disk.Folder, e.Message);

        var stderr = new StringWriter();
        Assert.Equal(1, DesktopApp.Run(new[] { "--data-dir", disk.Folder }, TextWriter.Null, stderr, _ => null));
        string message = stderr.ToString();
        Assert.Single(message.TrimEnd('\n').Split('\n'));
        Assert.Contains("cannot be written", message);
        Assert.Contains("--data-dir", message);
        Assert.DoesNotContain("already running", message);
    }

    /// <summary>
    /// Gives null for a key the file lacks, which keeps "not written" apart from a stored 0.
    /// </summary>
    private static int? OnDisk(string folder, string key)
    {
        foreach (var (k, v) in PreferenceFile.Parse(File.ReadAllBytes(Path.Combine(folder, PreferenceFile.FileName))))
        {
            if (k == key)
                return v;
        }
        return null;
    }
}
