using Tessaro.Engine.Storage;
using Tessaro.Tests.Storage;

namespace Tessaro.Tests.Desktop;

/// <summary>The real app with a standard error that cannot be written.</summary>
[Collection(WindowCollection.Name)]
public sealed class StandardErrorTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-stderr-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    // Where standard error leads, and whether the data folder is on the same full disk. A MIDI
    // input that is not there makes the app write a line as it starts; a data folder on the full
    // disk makes the preference writer write one from its own thread.
    [WindowDiskTheory]
    [InlineData("closed", false)]
    [InlineData("a file on a full disk", false)]
    [InlineData("a file on a full disk", true)]
    public void ALineThatCannotBeWrittenEndsNothingAndTheAppQuitsTheRegularWay(string stderr, bool dataOnTheFullDisk)
    {
        using var disk = SmallDisk.Mount();
        string data = dataOnTheFullDisk ? disk.Folder : dir;
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Coin\": 100}");
        string errors = Path.Combine(disk.Root, "errors.log");
        File.WriteAllText(errors, "");
        disk.Fill();
        string redirect = stderr == "closed" ? "2>&-" : $"2>>'{errors}'";

        var args = new List<string> { "--data-dir", data, "--scene", "Scenes/GamePiano", "--offline" };
        if (!dataOnTheFullDisk)
            args.AddRange(new[] { "--midi-in", Path.Combine(dir, "no-such-input") });
        using var app = ShellApp.Start(redirect, args);
        if (dataOnTheFullDisk)
        {
            // Nothing can be stored: the window shows the app is up; the failed writes follow.
            app.WaitFor(app.HasWindow, "its window opened");
            Thread.Sleep(4000);
        }
        else
        {
            // The main scene has started once it has counted this start towards the rate prompt.
            app.WaitFor(() => AppDriver.Stored(data, "Pianoratecount") == 1, "the main scene started");
        }
        Assert.Equal(0, app.Terminate());
        if (!dataOnTheFullDisk)
            Assert.Equal(100, AppDriver.Stored(data, "Coin")); // written again by the main scene's quit step
        Assert.Equal(0L, new FileInfo(errors).Length);
    }
}
