using Tessaro.State.Takes;

namespace Tessaro.Tests.Takes;

/// <summary>Where takes are kept, how they are named, and renaming them.</summary>
public sealed class TakeFolderTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), "tessaro-home-" + Guid.NewGuid().ToString("N"));

    public TakeFolderTests() => Directory.CreateDirectory(home);

    public void Dispose() => Directory.Delete(home, recursive: true);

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
        string config = configHome == null ? Path.Combine(home, ".config") : Path.Combine(home, configHome);
        if (list != null)
        {
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), list);
        }
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_MUSIC_DIR"] = direct, ["XDG_CONFIG_HOME"] = configHome == null ? null : config };

        string dir = TakeFolder.MusicDir(k => env.GetValueOrDefault(k));

        Assert.Equal(Path.IsPathRooted(expected) ? expected : Path.Combine(home, expected), dir);
        Assert.Equal(Path.Combine(dir, "Tessaro"), TakeFolder.ForUser(k => env.GetValueOrDefault(k)).Path);
    }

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
            var e = Assert.ThrowsAny<Exception>(() => folder.Rename(path, name));
            Assert.Contains(problem, e.Message);
            Assert.True(File.Exists(path));
            Assert.Equal("other", File.ReadAllText(Path.Combine(home, "Taken.mid")));
        }
    }
}
