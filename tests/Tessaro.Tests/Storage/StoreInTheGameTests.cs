/*
 * Runs the settings pages over a real PreferenceFile and checks what reaches the disk, not only
 * what the store holds in memory. The first test hooks the moment before each file replacement and
 * parses every candidate file. The second fills a small tmpfs under a running game, watches the
 * notice come and go, and then reads the saved file. In both, coins are flushed before the page
 * opens, so a known state is on disk before anything is bought.
 */
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.Tests.Settings;

namespace Tessaro.Tests.Storage;

/// <summary>The game's pages running on the real preference file.</summary>
[Collection(GameCollection.Name)]
public sealed class StoreInTheGameTests : IDisposable
{
    /// <summary>
    /// Upper bound for one flush and for one StepUntil loop. A working run ends sooner, so the
    /// value only decides how long a failure takes.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-game-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The purchase test makes this folder through the store, while the full-disk test keeps its
    /// data on its own mount, so the folder may not exist here.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    // Every file that ever replaces preferences.json during a purchase is one a crash could leave:
    // in each of them the coins are spent exactly when the style is unlocked.
    [Theory]
    [InlineData(SceneNames.SettingsOne, "ColorStyleSale5", "Colorstyle5", 1500)]
    [InlineData(SceneNames.SettingsTwo, "ElementSale4", "Element4", 3000)]
    [InlineData(SceneNames.SettingsFour, "InstrumentSale2", "Instrument2", 15000)]
    public void EveryStateThePurchaseLeavesOnDiskHasTheCoinsAndTheItemTogether(string page, string overlay, string key, int price)
    {
        // Enough for the dearest row, so no purchase is refused: 16000 - 15000 leaves 1000.
        const int coins = 16000;
        using var file = PreferenceFile.Open(dir);
        file.SetInt("Coin", coins);
        Assert.True(file.Flush(Wait));
        var states = new List<(int Coin, int Unlocked)>();
        // Set only after the first flush, so the write of the starting coins is not recorded. A
        // key missing from the file reads as 0, which counts as locked.
        file.BeforeReplace = temp =>
        {
            var values = PreferenceFile.Parse(File.ReadAllBytes(temp)).ToDictionary(p => p.Key, p => p.Value);
            lock (states)
                states.Add((values.GetValueOrDefault("Coin"), values.GetValueOrDefault(key)));
        };
        using (var rig = new SettingsRig(store: file))
        {
            rig.Open(page);
            rig.Click(overlay);
            Assert.False(rig.Shown(overlay));
        }
        // The rig is gone by now, so this flush covers whatever it wrote last, and the list is
        // complete before it is judged.
        Assert.True(file.Flush(Wait));
        lock (states)
        {
            Assert.NotEmpty(states);
            Assert.All(states, s => Assert.True(s == (coins, 0) || s == (coins - price, 1), $"a crash here would leave {s.Coin} coins with the item {(s.Unlocked == 1 ? "unlocked" : "locked")}"));
            // The last file must hold the finished purchase. Without this check, a run that only
            // ever wrote the old state would pass.
            Assert.Equal((coins - price, 1), states[^1]);
        }
    }

    // The notice is shown in every scene while writes fail, play goes on beneath it, and it goes
    // once everything has been written.
    [DiskFact]
    public void WhileTheDiskIsFullEveryScreenSaysSoAndThePurchaseStillCounts()
    {
        using var disk = SmallDisk.Mount();
        using var file = PreferenceFile.Open(disk.Folder);
        file.SetInt("Coin", 2000);
        Assert.True(file.Flush(Wait));
        using var rig = new SettingsRig(store: file);
        rig.Open(SceneNames.SettingsOne);
        Assert.False(rig.Shown("SaveNoticeBox"));

        // The disk is filled only after the page has opened without a notice, so the notice can
        // only come from the purchase: 2000 - 1500 leaves 500 coins in memory.
        disk.Fill();
        rig.Click("ColorStyleSale5");
        Assert.False(rig.Shown("ColorStyleSale5"));
        Assert.Equal(500, Global.ClicksCount);
        StepUntil(rig, () => rig.Shown("SaveNoticeBox"));
        Assert.Equal("Your progress can't be saved: the disk is full", rig.Host.TextOf("SaveNoticeText"));
        // The box takes no hits, so the controls under it stay clickable; the click on TabMore
        // below relies on that.
        Assert.False(rig.Host.Find("SaveNoticeBox").HitTarget);

        rig.Open(SceneNames.SettingsFour);
        Assert.True(rig.Shown("SaveNoticeBox"));
        rig.Click("TabMore");
        Assert.Equal(SceneNames.SettingsThree, rig.Scene);
        Assert.True(rig.Shown("SaveNoticeBox"));

        disk.Free();
        StepUntil(rig, () => !rig.Shown("SaveNoticeBox"));
        // Parsed from the file itself, since asking the store would give the values in memory even
        // if nothing had been written.
        var onDisk = PreferenceFile.Parse(File.ReadAllBytes(Path.Combine(disk.Folder, PreferenceFile.FileName))).ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(500, onDisk["Coin"]);
        Assert.Equal(1, onDisk["Colorstyle5"]);
    }

    /// <summary>
    /// Steps the game until the condition holds, because the notice changes only as the host runs.
    /// The short sleep gives the store real time to retry between steps. The condition is tested
    /// first, so one that already holds takes no step.
    /// </summary>
    private static void StepUntil(SettingsRig rig, Func<bool> condition)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(sw.Elapsed < Wait, "the notice did not change in time");
            rig.Host.Step();
            Thread.Sleep(10);
        }
    }
}
