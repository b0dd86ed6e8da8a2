/*
 * Checks how the takes folder is found, which entries in it count as takes, and how takes are
 * named and renamed. Each test gets a fresh temporary folder, which serves as HOME in the lookup
 * tests and as the takes folder itself in the others. The environment is passed in as a lookup
 * function over a dictionary, so the real variables of the machine play no part. Calls that could
 * block on a FIFO run through Storage.Bounded, so that a hang becomes a failure.
 */
using Tessaro.Takes;

namespace Tessaro.Tests.Takes;

/// <summary>Where takes are kept, how they are named, and renaming them.</summary>
public sealed class TakeFolderTests : IDisposable
{
    /// <summary>
    /// A new name for each instance. xUnit makes one instance per test case, so cases never see
    /// each other's files.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "tessaro-home-" + Guid.NewGuid().ToString("N"));

    public TakeFolderTests() => Directory.CreateDirectory(home);

    /// <summary>
    /// Needs no existence check, since the constructor has made the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// A set XDG_MUSIC_DIR wins over the list, as in the second row, where Elsewhere is ignored. A
    /// listed path counts only if it is absolute or lies below $HOME: "relative/path" falls back to
    /// Music, and so does "$HOME/", which names the home folder itself.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "Music")]
    [InlineData("/srv/sounds", null, "XDG_MUSIC_DIR=\"$HOME/Elsewhere\"", "/srv/sounds")]
    [InlineData(null, null, "# a comment\nXDG_MUSIC_DIR=\"$HOME/Musik\"\n", "Musik")]
    [InlineData(null, null, "XDG_MUSIC_DIR=\"/mnt/audio\"", "/mnt/audio")]
    [InlineData(null, null, "XDG_MUSIC_DIR=\"$HOME/\"", "Music")]
    [InlineData(null, null, "XDG_MUSIC_DIR=\"relative/path\"", "Music")]
    [InlineData(null, "cfg", "XDG_MUSIC_DIR=\"$HOME/FromConfigHome\"", "FromConfigHome")]
    public void TheMusicFolderComesFromTheEnvironmentThenTheUserDirsListThenHome(string? direct, string? configHome, string? list, string expected)
    {
        // Without XDG_CONFIG_HOME the list is looked for in .config under home. The last row moves
        // it to "cfg", so finding FromConfigHome proves that the variable is followed.
        string config = configHome == null ? Path.Combine(home, ".config") : Path.Combine(home, configHome);
        if (list != null)
        {
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), list);
        }
        // Unset variables are present with a null value, and the lookup gives null for a missing
        // key too, so both read as not set.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_MUSIC_DIR"] = direct, ["XDG_CONFIG_HOME"] = configHome == null ? null : config };

        string dir = TakeFolder.MusicDir(k => env.GetValueOrDefault(k));

        // Expected names without a root are meant below home: "Musik" stands for home/Musik, while
        // "/mnt/audio" is compared as it is.
        Assert.Equal(Path.IsPathRooted(expected) ? expected : Path.Combine(home, expected), dir);
        Assert.Equal(Path.Combine(dir, "Tessaro"), TakeFolder.ForUser(k => env.GetValueOrDefault(k)).Path);
    }

    // The bytes of a folder named in another encoding would read as other characters and name a
    // folder that is not the user's; the default is taken instead, and said. A name in UTF-8 is kept.
    [Theory]
    [InlineData(new byte[] { 0x4D, 0xFC, 0x73, 0x69, 0x6B }, "Music", true)]
    [InlineData(new byte[] { 0x4D, 0xC3, 0xBC, 0x73, 0x69, 0x6B }, "M\u00FCsik", false)]
    public void AMusicFolderListedInAnotherEncodingIsPassedOverWithALine(byte[] name, string expected, bool told)
    {
        string config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        // Put together as bytes, because writing a string would encode it as valid UTF-8 and the
        // first row could not be made. There 0xFC stands alone, which UTF-8 does not allow; in the
        // second row 0xC3 0xBC is the proper form of U+00FC.
        var list = new List<byte>(System.Text.Encoding.ASCII.GetBytes("XDG_MUSIC_DIR=\"$HOME/"));
        list.AddRange(name);
        list.AddRange(System.Text.Encoding.ASCII.GetBytes("\"\n"));
        File.WriteAllBytes(Path.Combine(config, "user-dirs.dirs"), list.ToArray());
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        var lines = new List<string>();

        string dir = TakeFolder.MusicDir(k => env.GetValueOrDefault(k), lines.Add);

        Assert.Equal(Path.Combine(home, expected), dir);
        // The whole sentence is compared, so a change to its wording, or to either path in it, has
        // to be made here as well.
        if (told)
            Assert.Equal($"the music folder named in {Path.Combine(config, "user-dirs.dirs")} is not valid UTF-8 text, so the app cannot name it exactly; takes are kept in {Path.Combine(home, "Music", "Tessaro")} instead.", Assert.Single(lines));
        else
            Assert.Empty(lines);
    }

    // What lies beside two takes under a take's name: only regular files (and links to them) are
    // takes, the rest is left out of the list and never opened, so it can hold nothing up.
    [Theory]
    [InlineData("a FIFO", false)]
    [InlineData("a folder", false)]
    [InlineData("a link to a take", true)]
    public void OnlyRegularFilesAreListedAsTakes(string what, bool listed)
    {
        var folder = new TakeFolder(home);
        // Two real takes, so that a listing which gives up at the odd entry is told apart from one
        // that merely skips it.
        foreach (var name in new[] { "Morning", "Evening" })
            File.WriteAllBytes(Path.Combine(home, name + ".mid"), Write(new Take(name, new[] { TakeEvent.Press(0.1, 40, 90), TakeEvent.Release(0.5, 40) })));
        // Carries the same extension as the takes, so only the kind of entry can keep it out of
        // the list.
        string odd = Path.Combine(home, "Odd.mid");
        switch (what)
        {
            case "a FIFO":
                Assert.Equal(0, Sound.Tool.Run("mkfifo", odd, 5000));
                break;
            case "a folder":
                Directory.CreateDirectory(odd);
                break;
            default:
                File.CreateSymbolicLink(odd, Path.Combine(home, "Morning.mid"));
                break;
        }

        // Opening a FIFO for reading normally blocks until a writer comes, hence the bound. Names
        // are sorted because the order of the listing is not what is tested.
        var names = Storage.Bounded.Run(() => folder.List().Select(f => f.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray(), "listing the takes hung");
        Assert.Equal(listed ? new[] { "Evening.mid", "Morning.mid", "Odd.mid" } : new[] { "Evening.mid", "Morning.mid" }, names);
    }

    // A FIFO where a take or the user-dirs list is read is refused at once, with a sentence, and
    // nothing waits on it for a writer.
    [Theory]
    [InlineData("a take played or exported")]
    [InlineData("the user-dirs list")]
    public void AFifoWhereAFileIsReadIsRefusedAtOnce(string where)
    {
        if (where == "the user-dirs list")
        {
            string config = Path.Combine(home, ".config");
            Directory.CreateDirectory(config);
            Assert.Equal(0, Sound.Tool.Run("mkfifo", Path.Combine(config, "user-dirs.dirs"), 5000));
            var env = new Dictionary<string, string?> { ["HOME"] = home };
            // The list cannot be read, so the lookup ends at the default folder under home, just
            // as if there were no list.
            string music = Storage.Bounded.Run(() => TakeFolder.MusicDir(k => env.GetValueOrDefault(k)), "the user-dirs list was waited on");
            Assert.Equal(Path.Combine(home, "Music"), music);
            return;
        }
        string fifo = Path.Combine(home, "Piece.mid");
        Assert.Equal(0, Sound.Tool.Run("mkfifo", fifo, 5000));
        // Record.Exception hands the exception back as a value, so it passes through the bound and
        // its exact type and message can be checked afterwards.
        var e = Storage.Bounded.Run(() => Record.Exception(() => TakeMidi.Read(fifo, out _)), "the FIFO was waited on");
        Assert.IsType<InvalidDataException>(e);
        Assert.Equal("it is a FIFO (named pipe), not a regular file.", e.Message);
    }

    /// <summary>
    /// The time is passed in, so the name is fixed to the second. NewTakePath only picks a free
    /// name: an empty file is enough to occupy the first, and a second take in the same second gets
    /// " (2)".
    /// </summary>
    [Fact]
    public void ANewTakeIsNamedByItsDateAndTimeAndNeverOverwritesOne()
    {
        var folder = new TakeFolder(home);
        var when = new DateTime(2025, 3, 14, 9, 26, 53);
        string first = folder.NewTakePath(when);
        Assert.Equal(Path.Combine(home, "Take 2025-03-14 09-26-53.mid"), first);
        File.WriteAllText(first, "");
        Assert.Equal(Path.Combine(home, "Take 2025-03-14 09-26-53 (2).mid"), folder.NewTakePath(when));
    }

    /// <summary>
    /// Rows with a file name must succeed, the others must fail with a message containing the given
    /// words. Outer spaces and a typed ".mid" are dropped, so "  Evening.mid " becomes Evening.mid
    /// and not Evening.mid.mid.
    /// </summary>
    [Theory]
    [InlineData("Nocturne", "Nocturne.mid", null)]
    [InlineData("  Evening.mid ", "Evening.mid", null)]
    [InlineData("sub/escape", null, "slash")]
    [InlineData("../escape", null, "dot")]
    [InlineData(".hidden", null, "dot")]
    [InlineData("", null, "needs a name")]
    [InlineData("Taken", null, "already there")]
    public void RenamingKeepsTheTakeInItsFolderUnderAPlainName(string name, string? file, string? problem)
    {
        var folder = new TakeFolder(home);
        string path = Path.Combine(home, "Take 1.mid");
        File.WriteAllText(path, "take");
        // Its different text shows whether a refused rename has overwritten it.
        File.WriteAllText(Path.Combine(home, "Taken.mid"), "other");

        if (problem == null)
        {
            string moved = folder.Rename(path, name);
            Assert.Equal(Path.Combine(home, file!), moved);
            Assert.Equal("take", File.ReadAllText(moved));
            Assert.False(File.Exists(path));
        }
        else
        {
            // ThrowsAny accepts any exception type, since only the message matters here.
            var e = Assert.ThrowsAny<Exception>(() => folder.Rename(path, name));
            Assert.Contains(problem, e.Message);
            // A refused rename must leave both files as they were, or a recording would be lost to
            // a bad name.
            Assert.True(File.Exists(path));
            Assert.Equal("other", File.ReadAllText(Path.Combine(home, "Taken.mid")));
        }
    }

    /// <summary>
    /// Gives the bytes of a real take, so the listed files are valid MIDI and not just files with
    /// the right extension.
    /// </summary>
    private static byte[] Write(Take take)
    {
        var stream = new MemoryStream();
        TakeMidi.Write(take, stream);
        return stream.ToArray();
    }
}
