/*
 * Opens LearningStore on a real folder, records runs, waits for the write with Flush, then checks
 * the JSON on disk or what a second store reads from it. Each test gets a new instance of the
 * class, so the constructor and Dispose give it a folder of its own. Failures are provoked in
 * three ways: an exception thrown just before the rename, a small disk filled up, and bad content
 * put in place before Open. After a failure the tests look at the file, at what the store still
 * holds in memory, and at the message it gives.
 */
using System.Diagnostics;
using System.Text.Json;
using Tessaro.Learning;
using Tessaro.Tests.Storage;

namespace Tessaro.Tests.Learning;

/// <summary>The results file on a real disk: best runs kept by piece, written atomically, damaged entries dropped.</summary>
public sealed class LearningStoreTests : IDisposable
{
    /// <summary>
    /// An upper limit for flushes and for the retry loop; it is long so that a slow disk doesn't
    /// fail a test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessaro-learning-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests put a file at FilePath before a store is opened, so the folder must exist first.
    /// </summary>
    public LearningStoreTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Combine(folder, LearningStore.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Passes right again for the two counts after missed, so a saved record is expected to hold
    /// the same number three times.
    /// </summary>
    private static LearningResult Run(int right, int wrong, int speed = 100, int missed = 0, bool whole = true, LearningMode mode = LearningMode.Wait) =>
        new(right, wrong, missed, right, right, speed, whole, mode, Hands.Both);

    /// <summary>
    /// Accuracy is right / (right + wrong): 19 and 1 give 95, 18 and 2 give 90. Accuracy decides
    /// first and speed only breaks ties, so 100 at speed 25 beats 95 at speed 200. Plays counts
    /// each of these runs, better or not.
    /// </summary>
    [Theory]
    // Runs of a piece one after another as (right, wrong, speed); the record kept at the end.
    [InlineData("19,1,100", 95, 100, 1)]
    [InlineData("19,1,100 18,2,100", 95, 100, 2)]
    [InlineData("18,2,100 19,1,100", 95, 100, 2)]
    [InlineData("19,1,50 19,1,100 19,1,75", 95, 100, 3)]
    [InlineData("20,0,25 19,1,200", 100, 25, 2)]
    public void TheBestWholeRunOfEachPieceIsKeptAndReadBack(string runs, int accuracy, int speed, int plays)
    {
        using (var store = LearningStore.Open(folder))
        {
            foreach (var run in runs.Split(' ').Select(r => r.Split(',').Select(int.Parse).ToArray()))
                store.Record("minuet.mid", Run(run[0], run[1], run[2]));
            // A partial run and a Listen run return null and leave the record alone. The partial
            // one has an accuracy of 100, so it would win if it counted.
            Assert.Null(store.Record("minuet.mid", Run(1, 0, whole: false)));
            Assert.Null(store.Record("minuet.mid", Run(0, 0, mode: LearningMode.Listen)));
            store.Record("scale.mid", Run(3, 3));
            Assert.True(store.Flush(Wait));
        }

        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        var entry = doc.RootElement.GetProperty("minuet.mid");
        Assert.Equal((accuracy, StarRating.Stars(accuracy), speed, plays),
            (entry.GetProperty("accuracy").GetInt32(), entry.GetProperty("stars").GetInt32(), entry.GetProperty("speed").GetInt32(), entry.GetProperty("plays").GetInt32()));
        Assert.Equal((50, 1), (doc.RootElement.GetProperty("scale.mid").GetProperty("accuracy").GetInt32(), doc.RootElement.GetProperty("scale.mid").GetProperty("stars").GetInt32()));
        using var again = LearningStore.Open(folder);
        // Each wrong note out of twenty costs five points, so 95 gives 20 - 5 / 5 = 19 right and
        // 100 gives 20.
        Assert.Equal(new LearningRecord(accuracy, StarRating.Stars(accuracy), 20 - (100 - accuracy) / 5, 20 - (100 - accuracy) / 5, 20 - (100 - accuracy) / 5, speed, plays), again.Best("minuet.mid"));
        Assert.Null(again.Problem);
    }

    [Fact]
    public void AWriteThatFailsBeforeItsRenameLeavesTheOldFileWholeAndIsTriedAgain()
    {
        var lines = new List<string>();
        // The log callback takes a lock because the store may call it from another thread.
        using var store = LearningStore.Open(folder, line => { lock (lines) lines.Add(line); });
        store.Record("a.mid", Run(9, 1));
        Assert.True(store.Flush(Wait));
        string before = File.ReadAllText(FilePath);

        // Starts as null, so the later comparison also proves that the hook ran.
        string? seen = null;
        store.BeforeReplace = temp =>
        {
            // Written aside and flushed, not yet renamed: the file still holds the old results whole.
            seen = File.ReadAllText(FilePath);
            Assert.Contains("\"b.mid\"", File.ReadAllText(temp));
            throw new IOException("the disk went away");
        };
        store.Record("b.mid", Run(10, 0));
        Assert.False(store.Flush(Wait));

        Assert.Equal(before, seen);
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.True(store.IsFailing);
        var line = Assert.Single(lines);
        Assert.Contains(FilePath, line);
        Assert.Contains("the disk went away", line);

        // Nothing more is recorded or flushed from here on, so the pending result can reach the
        // disk only by the store's own retry, which the loop polls for.
        store.BeforeReplace = null;
        var sw = Stopwatch.StartNew();
        while (store.IsFailing && sw.Elapsed < Wait)
            Thread.Sleep(20);
        Assert.False(store.IsFailing);
        Assert.Contains("\"b.mid\"", File.ReadAllText(FilePath));
        // Still one line: neither further failed tries nor the recovery may add to the log.
        Assert.Single(lines);
    }

    [DiskFact]
    public void OnAFullDiskTheResultsAreKeptAndWrittenAtTheCloseOnceThereIsRoom()
    {
        using var disk = SmallDisk.Mount();
        // Not a using declaration, because Dispose has to run after disk.Free and before the store
        // is opened again: closing is what writes the kept result.
        var store = LearningStore.Open(disk.Folder);
        try
        {
            disk.Fill();
            store.Record("full.mid", Run(4, 0));
            Assert.False(store.Flush(Wait));
            // Best answers from memory, although the write has just failed.
            Assert.Equal(100, store.Best("full.mid")!.Accuracy);
            Assert.False(File.Exists(Path.Combine(disk.Folder, LearningStore.FileName)));
            disk.Free();
        }
        finally
        {
            store.Dispose();
        }

        using var again = LearningStore.Open(disk.Folder);
        Assert.Equal(100, again.Best("full.mid")!.Accuracy);
    }

    [Fact]
    public void DamagedEntriesAreDroppedTheOthersKeptAndTheOriginalSetAside()
    {
        // Six entries break one rule each: a word for a number, a number for an object, accuracy
        // over 100, no stars, a fraction, a speed of 10. The unknown "colour" is ignored, and
        // bare.mid shows that zeros and a missing speed and plays are accepted.
        const string text = """
            {
              "good.mid": { "accuracy": 80, "stars": 2, "speed": 100, "plays": 3, "colour": "blue" },
              "words.mid": { "accuracy": "high", "stars": 2 },
              "number.mid": 5,
              "over.mid": { "accuracy": 101, "stars": 3 },
              "starless.mid": { "accuracy": 90 },
              "fraction.mid": { "accuracy": 90.5, "stars": 3 },
              "slow.mid": { "accuracy": 90, "stars": 3, "speed": 10 },
              "bare.mid": { "accuracy": 0, "stars": 0 }
            }
            """;
        File.WriteAllText(FilePath, text);

        using (var store = LearningStore.Open(folder))
        {
            Assert.Equal(new[] { "bare.mid", "good.mid" }, store.Records.Keys.Order());
            // The three counts are absent from the text and read as 0.
            Assert.Equal(new LearningRecord(80, 2, 0, 0, 0, 100, 3), store.Best("good.mid"));
            Assert.NotNull(store.Problem);
            foreach (var name in new[] { "words", "number", "over", "starless", "fraction", "slow" })
                Assert.Contains($"\"{name}.mid\"", store.Problem);
            // Nothing was recorded, so the cleaned file comes from the opening alone.
            Assert.True(store.Flush(Wait));
        }

        var aside = Assert.Single(Directory.GetFiles(folder, LearningStore.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        // The names aren't sorted here, so the file itself must put bare.mid first, the reverse of
        // the damaged text.
        Assert.Equal(new[] { "bare.mid", "good.mid" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    [InlineData("not JSON", "is not valid JSON")]
    [InlineData("a list", "is not a JSON object")]
    [InlineData("too large", "is too large")]
    [InlineData("a FIFO", "a FIFO")]
    [InlineData("a folder", "a folder")]
    public void AFileThatIsNoResultsFileIsSetAsideAndTheStoreStartsEmpty(string kind, string says)
    {
        switch (kind)
        {
            case "not JSON":
                File.WriteAllText(FilePath, "{ \"a.mid\": { \"accuracy\": 8");
                break;
            case "a list":
                File.WriteAllText(FilePath, "[1, 2, 3]");
                break;
            case "too large":
                // Valid JSON apart from its size: the two braces take it two bytes over the limit.
                File.WriteAllText(FilePath, "{" + new string(' ', (int)LearningStore.MaxFileBytes) + "}");
                break;
            case "a FIFO":
                using (var p = Process.Start("mkfifo", [FilePath]))
                    p.WaitForExit();
                break;
            case "a folder":
                Directory.CreateDirectory(FilePath);
                break;
        }

        // Opening a FIFO to read normally blocks until a writer comes, so the call runs under a
        // guard that reports a hang.
        using var store = Bounded.Run(() => LearningStore.Open(folder), "opening the results hung");

        Assert.Empty(store.Records);
        Assert.Contains(says, store.Problem);
        Assert.Contains(FilePath, store.Problem);
        Assert.DoesNotContain('\n', store.Problem!);
        // For a folder only the empty start and the message are checked. The other kinds must be
        // moved aside, which frees the name for a new file.
        if (kind != "a folder")
        {
            Assert.Single(Directory.GetFileSystemEntries(folder, LearningStore.FileName + ".corrupt-*"));
            store.Record("new.mid", Run(1, 0));
            Assert.True(store.Flush(Wait));
            Assert.True(File.Exists(FilePath));
        }
    }

    [Fact]
    public void AWriteThatNeverReachedItsRenameIsClearedAtTheStart()
    {
        File.WriteAllText(FilePath, """{ "kept.mid": { "accuracy": 70, "stars": 1 } }""");
        File.WriteAllText(FilePath + ".tmp", """{ "half""");

        using var store = LearningStore.Open(folder);

        Assert.Equal(70, store.Best("kept.mid")!.Accuracy);
        // A leftover temporary file is removed without being reported as a problem, and the real
        // file is read as usual.
        Assert.Null(store.Problem);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
