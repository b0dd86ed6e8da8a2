using System.Diagnostics;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Storage;

public sealed class PreferenceFileTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveReopeningAndAbsentKeysReadZero()
    {
        using (var s = PreferenceFile.Open(dir))
        {
            Assert.Equal(0, s.GetInt("Coin"));
            s.SetInt("Coin", 1234);
            s.SetInt("Goldsilver", 1);
            s.SetInt("Coin", -5);
        }
        using var again = PreferenceFile.Open(dir);
        Assert.Equal(-5, again.GetInt("Coin"));
        Assert.Equal(1, again.GetInt("Goldsilver"));
        Assert.Equal(0, again.GetInt("Wood"));
        Assert.Null(again.Problem);
        Assert.False(File.Exists(Path.Combine(dir, PreferenceFile.FileName + ".tmp")));
    }

    [Fact]
    public void AKilledProcessLosesNothingWrittenASecondBeforeTheKill()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "PrefsProbe.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add("40");
        using var p = Process.Start(psi)!;
        try
        {
            string? line;
            while ((line = p.StdOut()) != null && line != "stored 40")
            {
            }
            Assert.Equal("stored 40", line);
            Thread.Sleep(1000); // the writes reach the disk off the caller's thread, well within this

            // While the probe lives, its folder is locked against a second instance.
            var locked = Assert.Throws<PreferenceLockedException>(() => PreferenceFile.Open(dir));
            Assert.Contains(dir, locked.Message);
        }
        finally
        {
            p.Kill(); // SIGKILL: no chance to flush anything
            p.WaitForExit();
        }
        using var after = PreferenceFile.Open(dir);
        Assert.Equal(40, after.GetInt("Coin"));
        Assert.Equal(1, after.GetInt("Colorstyle3"));
    }

    [Theory]
    [InlineData("{\"Coin\": 12")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Coin\": 1.5}")]
    [InlineData("{\"Coin\": \"12\"}")]
    [InlineData("{\"Coin\": 99999999999}")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PreferenceFile.FileName);
        File.WriteAllText(file, content);
        // An earlier bad file already kept aside must not be overwritten.
        using (var first = PreferenceFile.Open(dir))
            Assert.NotNull(first.Problem);
        File.WriteAllText(file, content);
        using var s = PreferenceFile.Open(dir);
        Assert.NotNull(s.Problem);
        Assert.Contains(file, s.Problem);
        Assert.Equal(0, s.GetInt("Coin"));
        var aside = Directory.GetFiles(dir, PreferenceFile.FileName + ".corrupt-*");
        Assert.Equal(2, aside.Length);
        Assert.All(aside, a => Assert.Equal(content, File.ReadAllText(a)));
        s.SetInt("Coin", 7);
        Assert.True(s.Flush(Wait));
        Assert.Equal("{\n  \"Coin\": 7\n}\n", File.ReadAllText(file));
    }

    // Valid JSON with some entries that are not 32-bit integers: the rest is kept.
    [Theory]
    [InlineData("{\"Coin\": 120, \"Wood\": 1.5, \"Colorstyle5\": 1}", "Wood")]
    [InlineData("{\"Coin\": 120, \"Wood\": \"2\", \"Colorstyle5\": 1}", "Wood")]
    [InlineData("{\"Wood\": 99999999999, \"Coin\": 120, \"Colorstyle5\": 1, \"Rateon\": -3000000000}", "Wood,Rateon")]
    [InlineData("\uFEFF{\"Coin\": 120, \"Colorstyle5\": 1, \"Wood\": null}", "Wood")]
    [InlineData("{\"Coin\": 120, \"Wood\": [2], \"Colorstyle5\": 1, \"Goldsilver\": {\"a\": 1}}", "Wood,Goldsilver")]
    public void BadEntriesAreLeftOutAndNamedAndTheOthersKept(string content, string badKeys)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PreferenceFile.FileName);
        File.WriteAllText(file, content); // UTF-8 without a mark; a leading U+FEFF is written as the mark
        var original = File.ReadAllBytes(file);
        using (var s = PreferenceFile.Open(dir))
        {
            Assert.Equal(120, s.GetInt("Coin"));
            Assert.Equal(1, s.GetInt("Colorstyle5"));
            Assert.NotNull(s.Problem);
            foreach (var bad in badKeys.Split(','))
            {
                Assert.Equal(0, s.GetInt(bad));
                Assert.Contains("\"" + bad + "\"", s.Problem);
            }
            Assert.DoesNotContain("\"Coin\"", s.Problem);
            var aside = Assert.Single(Directory.GetFiles(dir, PreferenceFile.FileName + ".corrupt-*"));
            Assert.Contains(aside, s.Problem);
            Assert.Equal(original, File.ReadAllBytes(aside));
        }
        // The file was rewritten with the good entries only, so the next start is clean.
        using var again = PreferenceFile.Open(dir);
        Assert.Null(again.Problem);
        Assert.Equal(120, again.GetInt("Coin"));
        Assert.Equal(1, again.GetInt("Colorstyle5"));
        Assert.Single(Directory.GetFiles(dir, PreferenceFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, PreferenceFile.FileName), new byte[] { 0xEF, 0xBB, 0xBF }.Concat("{\"Coin\": 4321, \"Wood\": 2}"u8.ToArray()).ToArray());
        using var s = PreferenceFile.Open(dir);
        Assert.Null(s.Problem);
        Assert.Equal(4321, s.GetInt("Coin"));
        Assert.Equal(2, s.GetInt("Wood"));
        Assert.Empty(Directory.GetFiles(dir, PreferenceFile.FileName + ".corrupt-*"));
    }

    // Things that are not files in the preference file's place: refused at once, set aside, and a
    // real file written in their place.
    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("link to /dev/zero", "character device")]
    [InlineData("too large", "too large")]
    [InlineData("folder", "is a folder")]
    public void APreferenceFileThatIsNoUsableFileIsSetAsideWithoutHanging(string kind, string reason)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PreferenceFile.FileName);
        if (kind == "fifo")
            Assert.Equal(0, Sound.Tool.Run("mkfifo", file, 5000));
        else if (kind == "folder")
            Directory.CreateDirectory(Path.Combine(file, "inside"));
        else if (kind == "too large")
            File.WriteAllText(file, "{\"Coin\": 5" + new string(' ', (int)PreferenceFile.MaxFileBytes) + "}");
        else
            File.CreateSymbolicLink(file, "/dev/zero");

        using (var s = Bounded.Run(() => PreferenceFile.Open(dir), "opening the store hung on the file"))
        {
            Assert.NotNull(s.Problem);
            Assert.Contains(reason, s.Problem);
            Assert.Equal(0, s.GetInt("Coin"));
            s.SetInt("Coin", 3);
            Assert.True(s.Flush(Wait));
        }
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(file) & ~FileAttributes.Archive);
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal("{\n  \"Coin\": 3\n}\n", File.ReadAllText(file));
        Assert.Single(Directory.GetFileSystemEntries(dir, PreferenceFile.FileName + ".corrupt-*"));
    }

    // A folder made in the file's place while the app runs: set aside at the next write, which
    // then works, so the notice about the failed save does not stay.
    [Fact]
    public void AFolderMadeInTheFilesPlaceWhileRunningIsSetAsideAtTheNextWrite()
    {
        var lines = new List<string>();
        using var s = PreferenceFile.Open(dir, line => { lock (lines) lines.Add(line); });
        s.SetInt("Coin", 1);
        Assert.True(s.Flush(Wait));
        string file = Path.Combine(dir, PreferenceFile.FileName);
        File.Delete(file);
        Directory.CreateDirectory(Path.Combine(file, "inside"));

        s.SetInt("Coin", 2);

        Assert.True(s.Flush(Wait));
        Assert.Equal(SaveProblem.None, s.SaveProblem);
        Assert.Equal("{\n  \"Coin\": 2\n}\n", File.ReadAllText(file));
        string aside = Assert.Single(Directory.GetDirectories(dir, PreferenceFile.FileName + ".corrupt-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        lock (lines)
            Assert.Equal($"the preference file {file} was a folder; it was kept as {aside}, and the preferences are written in its place.", Assert.Single(lines));
    }

    // The data folder removed while the app runs, then a value written or none: the folder is made
    // again with everything in it, and it is locked again, so a second instance cannot start on it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADataFolderRemovedWhileRunningIsMadeAgainAndLockedAgain(bool writeAfter)
    {
        var lines = new List<string>();
        using var s = PreferenceFile.Open(dir, line => { lock (lines) lines.Add(line); });
        s.SetInts(("Coin", 40), ("Wood", 2));
        Assert.True(s.Flush(Wait));
        Directory.Delete(dir, recursive: true);

        if (writeAfter)
        {
            s.SetInt("Coin", 41);
            Assert.True(s.Flush(Wait));
        }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dir, PreferenceFile.FileName)) && sw.Elapsed < Wait)
            Thread.Sleep(50);

        Assert.Throws<PreferenceLockedException>(() => PreferenceFile.Open(dir));
        var back = PreferenceFile.Parse(File.ReadAllBytes(Path.Combine(dir, PreferenceFile.FileName)));
        Assert.Equal(new[] { ("Coin", writeAfter ? 41 : 40), ("Wood", 2) }, back.OrderBy(kv => kv.Key, StringComparer.Ordinal));
        Assert.Equal(SaveProblem.None, s.SaveProblem);
        lock (lines)
            Assert.Empty(lines);
    }

    // A second instance that took the removed folder first keeps it: this store writes nothing
    // there, says so once, and keeps its values.
    [Fact]
    public void ADataFolderRemovedAndTakenByAnotherInstanceIsLeftToIt()
    {
        var lines = new List<string>();
        using var s = PreferenceFile.Open(dir, line => { lock (lines) lines.Add(line); });
        s.SetInt("Coin", 40);
        Assert.True(s.Flush(Wait));
        // The store takes the folder back within two seconds; should it be first, that is right
        // too, and the race is run again until the other instance wins it.
        PreferenceFile? taken = null;
        for (int tries = 0; taken == null; tries++)
        {
            Assert.True(tries < 10, "the other instance never got the removed folder first");
            Directory.Delete(dir, recursive: true);
            try
            {
                taken = PreferenceFile.Open(dir);
            }
            catch (PreferenceLockedException)
            {
            }
        }
        using var other = taken;
        other.SetInt("Coin", 7);
        Assert.True(other.Flush(Wait));

        s.SetInt("Coin", 41);

        Assert.False(s.Flush(Wait));
        Assert.Equal(SaveProblem.FolderUnwritable, s.SaveProblem);
        Assert.Equal(41, s.GetInt("Coin"));
        Assert.Equal(7, OnDisk("Coin"));
        lock (lines)
            Assert.Contains("another Tessaro now uses it", Assert.Single(lines));
    }

    private int? OnDisk(string key) =>
        PreferenceFile.Parse(File.ReadAllBytes(Path.Combine(dir, PreferenceFile.FileName))).Where(kv => kv.Key == key).Select(kv => (int?)kv.Value).FirstOrDefault();

    [Fact]
    public void ALeftoverHalfWriteIsIgnored()
    {
        using (var s = PreferenceFile.Open(dir))
            s.SetInt("Coin", 10);
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName + ".tmp"), "{\"Coin\": 9");
        using var again = PreferenceFile.Open(dir);
        Assert.Equal(10, again.GetInt("Coin"));
        Assert.Null(again.Problem);
    }
}

internal static class ProcessExtensions
{
    public static string? StdOut(this Process p) => p.StandardOutput.ReadLine();
}
