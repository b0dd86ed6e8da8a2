using Tessaro.Ads;
using Tessaro.Engine.Storage;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;
using Tessaro.Testing;
using Tessaro.Tests.Storage;

namespace Tessaro.Tests.Takes;

/// <summary>The line in the window that tells where a take stopped with the record button went, on a small disk of its own.</summary>
[Collection(GameCollection.Name)]
public sealed class TakeSavedLineTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "tessaro-saved-" + Guid.NewGuid().ToString("N"));

    private TakeRecorder? take;

    public void Dispose()
    {
        take?.Finish(data, TimeSpan.FromSeconds(20));
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    // A take stopped on a disk with room is told saved once it is on the disk; one stopped on a
    // full disk is told kept at once, and saved when room returns.
    [DiskTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoppedTakeIsToldSavedOnceItIsOnTheDisk(bool full)
    {
        using var disk = SmallDisk.Mount();
        Directory.CreateDirectory(disk.Folder);
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, 1);
        var host = new HeadlessHost(g => TessaroApp.Register(g, new AppConfig { Offline = true, TakesDir = disk.Folder }), store);
        host.Boot(SceneNames.GamePiano);
        host.Step(3);
        var controls = host.Find("TakeButtons").GetComponent<TakeControls>()!;
        var line = host.Find("NoticeLine").GetComponent<NoticeLine>()!;
        var notes = host.Game.Services.Resolve<NoteStream>();

        controls.ToggleRecord();
        take = host.Game.Services.Resolve<TakeLibrary>().Recording!;
        string name = Path.GetFileNameWithoutExtension(take.Path);
        notes.KeyDown(39, 90, NoteSource.ComputerKeyboard);
        host.Step();
        notes.KeyUp(39, NoteSource.ComputerKeyboard);
        if (full)
            disk.Fill();
        controls.ToggleRecord();

        string saved = $"Take saved: {name}, in {disk.Folder}.";
        if (full)
        {
            Assert.Equal($"{name} cannot be written to {disk.Folder} yet: it is kept, and saved there as soon as it can be.", Until(host, line, l => l != null));
            disk.Free();
        }
        Assert.Equal(saved, Until(host, line, l => l == saved || (l != null && !full)));
        Assert.True(File.Exists(take.Path));
    }

    // Steps the scene until the line shown passes the check, or twenty seconds go by; the line shown then.
    private static string? Until(HeadlessHost host, NoticeLine line, Func<string?, bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done(line.Shown) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(10);
        }
        return line.Shown;
    }
}
