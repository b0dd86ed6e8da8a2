/*
 * Covers the third settings page: the one-time share and rate bonuses, how a taken bonus is shown,
 * and the buttons that open web addresses. The bonus tests put a balance or a paid flag into a
 * preference store, press the button, and read the store and Global back. Passing one store to two
 * rigs plays two runs of the app. A share press opens a sheet over the page, so the tests put it
 * away before going on.
 */
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Share;
using Tessaro.State;

namespace Tessaro.Tests.Settings;

[Collection(GameCollection.Name)]
public sealed class MorePageTests
{
    [Theory]
    [InlineData("Share", "Shareon")]
    [InlineData("Rate", "Rateon")]
    public void ABonusPays1000OnTopOfTheStoredBalanceOnlyOnce(string button, string key)
    {
        // The payout is 250 + 1000 = 1250; had the stale 40 been the base, it would be 1040.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Coin", 250);
        using var rig = new SettingsRig(prefs);
        rig.Open(SceneNames.SettingsThree);
        Global.ClicksCount = 40; // stale: the stored balance is the base
        // Forgets the changes made while the page opened, so the combined change looked for below
        // must come from the press.
        prefs.Changes.Clear();

        rig.Click(button + "Gold");
        CloseShareSheet(rig);
        // The coins and the paid flag are one change: never paid without coins, nor coins twice.
        Assert.Contains(prefs.Changes, c => c.Contains(("Coin", 1250)) && c.Contains((key, 1)));
        Assert.Equal(1250, Global.ClicksCount);
        Assert.Equal(1250, prefs.GetInt("Coin"));
        Assert.Equal(1, prefs.GetInt(key));
        Assert.True(button == "Share" ? Global.ShareOff : Global.RateOff);
        Assert.Equal(1, rig.Clicks);

        // The second press is to do nothing at all: no write, not even of equal values, and no
        // further click.
        prefs.Writes.Clear();
        rig.Click(button + "Gold");
        Assert.Equal(1250, prefs.GetInt("Coin"));
        Assert.Empty(prefs.Writes);
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void BothBonusesTogetherPay2000AndATakenBonusStaysTakenInALaterRun()
    {
        var prefs = new MemoryPreferenceStore();
        // The first rig is disposed of before the second starts; only the store carries over
        // between the two.
        using (var first = new SettingsRig(prefs))
        {
            first.Open(SceneNames.SettingsThree);
            first.Click("ShareGold");
            Assert.True(ShareSheet.Find(first.Host.Game)!.IsOpen);
            CloseShareSheet(first);
            first.Click("RateGold");
            // Two bonuses of 1000 on an empty balance.
            Assert.Equal(2000, prefs.GetInt("Coin"));
        }

        using var second = new SettingsRig(prefs, gold: false);
        // What the splash loader copies from the store at the start of the run.
        Global.ShareOff = prefs.GetInt("Shareon") == 1;
        Global.RateOff = prefs.GetInt("Rateon") == 1;
        second.Open(SceneNames.SettingsThree);
        Assert.True(second.Shown("ShareSilver") && second.Shown("RateSilver"));
        second.Click("ShareSilver");
        CloseShareSheet(second);
        second.Click("RateSilver");
        Assert.Equal(2000, prefs.GetInt("Coin"));
        // The silver buttons are visible but taken, so pressing them neither pays nor counts as a
        // click.
        Assert.Equal(0, second.Clicks);
    }

    // Theme, the button pressed: it shows as collected from the next frame, the other stays on offer.
    [Theory]
    [InlineData(true, "Share", "Rate")]
    [InlineData(false, "Rate", "Share")]
    public void APaidBonusShowsAsCollectedInBothThemes(bool gold, string paid, string other)
    {
        using var rig = new SettingsRig(gold: gold);
        rig.Open(SceneNames.SettingsThree);
        string theme = gold ? "Gold" : "Silver";
        Assert.True(rig.Shown(paid + theme + "Offer") && rig.Shown(other + theme + "Offer"));
        Assert.False(rig.Shown(paid + theme + "Collected") || rig.Shown(other + theme + "Collected"));

        rig.Click(paid + theme);
        CloseShareSheet(rig);

        // The button itself stays visible after payment; only its offer part gives way to the
        // collected part.
        Assert.True(rig.Shown(paid + theme));
        Assert.True(rig.Shown(paid + theme + "Collected"));
        Assert.False(rig.Shown(paid + theme + "Offer"));
        Assert.True(rig.Shown(other + theme + "Offer"));
        Assert.False(rig.Shown(other + theme + "Collected"));
    }

    [Theory]
    [InlineData("Shareon", "Share")]
    [InlineData("Rateon", "Rate")]
    public void ABonusTakenInAnEarlierRunShowsAsCollected(string key, string taken)
    {
        // The flag is in the store before the rig is built, and the test leaves Global alone, so
        // the page's state has to come from the store.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, 1);
        using var rig = new SettingsRig(prefs);
        rig.Open(SceneNames.SettingsThree);
        foreach (var button in new[] { "Share", "Rate" })
        {
            Assert.Equal(button == taken, rig.Shown(button + "GoldCollected"));
            Assert.Equal(button != taken, rig.Shown(button + "GoldOffer"));
        }
    }

    [Fact]
    public void TheRateButtonAlsoOpensTheStorePageAndTheShareButtonTheShareSheet()
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsThree);
        rig.Click("RateGold");
        // Checks that the address is among those opened; the sheet being open after a share press
        // is asserted in the two-run test above.
        Assert.Contains(rig.Config.StoreAppWebUrl, rig.Host.Platform.OpenedUrls);
    }

    // Button, the store's web site as configured (null: the default), the address opened.
    [Theory]
    [InlineData("MoreApps", null, "https://store.tessaro.app/store/apps/developer?id=Korvane")]
    [InlineData("MoreApps", "https://shop.example.test", "https://shop.example.test/store/apps/developer?id=Korvane")]
    [InlineData("MoreApps", "https://shop.example.test/", "https://shop.example.test/store/apps/developer?id=Korvane")]
    [InlineData("PrivacyPolicy", "https://shop.example.test", "https://tessaro.app/privacy-policy/")]
    public void TheLinkButtonsOpenTheAppsOwnAddresses(string button, string? store, string expected)
    {
        // A store address with or without a closing slash must give the same result, and the
        // privacy button ignores the setting.
        using var rig = new SettingsRig(storeWebUrl: store);
        rig.Open(SceneNames.SettingsThree);
        rig.Click(button);
        // Comparing the whole list also rules out a second address opened by the same click.
        Assert.Equal(new[] { expected }, rig.Host.Platform.OpenedUrls);
        Assert.Equal(1, rig.Clicks);
    }

    // The share sheet opens over the page at the end of the frame of the press; put it away.
    private static void CloseShareSheet(SettingsRig rig) => ShareSheet.Find(rig.Host.Game)?.Close();
}
