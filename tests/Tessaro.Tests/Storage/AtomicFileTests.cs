using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Storage;

/// <summary>Replacing a file on a real disk: whatever step breaks, the file is whole, old or new, and no copy is left.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessaro-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Combine(folder, "values.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A failure before the rename leaves the old contents; one at the folder's flush comes after
    // the rename, so the new contents are in place, and the caller still hears of it.
    [Theory]
    [InlineData(ReplaceStep.Create, "old")]
    [InlineData(ReplaceStep.Write, "old")]
    [InlineData(ReplaceStep.Flush, "old")]
    [InlineData(ReplaceStep.Rename, "old")]
    [InlineData(ReplaceStep.SyncFolder, "new")]
    public void AStepThatFailsLeavesTheFileWholeAndNoCopyBehind(ReplaceStep failing, string left)
    {
        File.WriteAllText(FilePath, "old");
        var seen = new List<ReplaceStep>();

        var e = Assert.Throws<IOException>(() => AtomicFile.Replace(FilePath, "new"u8, before: (step, copy) =>
        {
            seen.Add(step);
            if (step == ReplaceStep.Rename)
                Assert.Equal("new", File.ReadAllText(copy)); // written and flushed in full before it replaces anything
            if (step == failing)
                throw new IOException("pulled out at " + step);
        }));

        Assert.Equal("pulled out at " + failing, e.Message);
        Assert.Equal(Enum.GetValues<ReplaceStep>().TakeWhile(s => s <= failing), seen);
        Assert.Equal(left, File.ReadAllText(FilePath));
        Assert.Equal(new[] { FilePath }, Directory.GetFileSystemEntries(folder));

        AtomicFile.Replace(FilePath, "again"u8);
        Assert.Equal("again", File.ReadAllText(FilePath));
        Assert.Equal(new[] { FilePath }, Directory.GetFileSystemEntries(folder));
    }

    // A link someone put where the copy goes is replaced, not written through.
    [Fact]
    public void ALinkInTheCopysPlaceIsNotFollowed()
    {
        string elsewhere = Path.Combine(folder, "elsewhere");
        File.WriteAllText(elsewhere, "untouched");
        string aside = Path.Combine(folder, ".values.json.part");
        File.CreateSymbolicLink(aside, elsewhere);

        AtomicFile.Replace(FilePath, f => f.Write("new"u8), aside);

        Assert.Equal("new", File.ReadAllText(FilePath));
        Assert.Equal("untouched", File.ReadAllText(elsewhere));
        Assert.False(File.Exists(aside));
    }

    [DiskFact]
    public void OnAFullDiskTheOldFileStaysAndTheCopyGoes()
    {
        using var disk = SmallDisk.Mount();
        Directory.CreateDirectory(disk.Folder);
        string path = Path.Combine(disk.Folder, "values.json");
        File.WriteAllText(path, "old");
        disk.Fill();

        Assert.Throws<IOException>(() => AtomicFile.Replace(path, new byte[256 << 10]));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(disk.Folder));
    }
}
