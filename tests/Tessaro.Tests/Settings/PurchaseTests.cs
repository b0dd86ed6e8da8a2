/*
 * Checks buying styles, elements and instruments on the settings pages: the price, the balance,
 * the unlock key and the dialog shown when coins run short. A test fills the in-memory store
 * first, builds a SettingsRig on it, opens a page and clicks the sale overlay that covers the
 * item. The balance exists twice, as "Coin" in the store and as Global.ClicksCount in memory, and
 * several tests make them differ to show that the stored one decides. The store's record of writes
 * and grouped changes is cleared after a page opens where a test compares it, so that it holds the
 * purchase alone.
 */
using System.Globalization;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Tests.Settings;

/// <summary>
/// The tests change static state through Global, and xUnit does not run classes of one collection
/// in parallel, so sharing this collection keeps them from disturbing one another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PurchaseTests
{
    // Page, overlay carrying the buy button, unlock key, price, stored balance.
    public static TheoryData<string, string, string, int, int> Purchases => new()
    {
        { SceneNames.SettingsOne, "ColorStyleSale5", "Colorstyle5", 1500, 1500 },
        { SceneNames.SettingsOne, "ColorStyleSale5", "Colorstyle5", 1500, 1499 },
        { SceneNames.SettingsOne, "ColorStyleSale12", "Colorstyle12", 3000, 3000 },
        { SceneNames.SettingsOne, "ColorStyleSale14", "Colorstyle14", 3000, 10000 },
        { SceneNames.SettingsOne, "ColorStyleSale15", "Colorstyle15", 4500, 4499 },
        { SceneNames.SettingsOne, "ColorStyleSale19", "Colorstyle19", 4500, 4500 },
        { SceneNames.SettingsTwo, "ElementSale1", "Element1", 3000, 3000 },
        { SceneNames.SettingsTwo, "ElementSale2", "Element2", 0, 0 },
        { SceneNames.SettingsTwo, "ElementSale4", "Element4", 3000, 2999 },
        { SceneNames.SettingsTwo, "ElementSale8", "Element8", 3000, 2999 },
        { SceneNames.SettingsTwo, "ElementSale8", "Element8", 3000, 3000 },
        { SceneNames.SettingsTwo, "ElementSale9", "Element9", 3000, 5000 },
        { SceneNames.SettingsFour, "InstrumentSale1", "Instrument1", 15000, 15000 },
        { SceneNames.SettingsFour, "InstrumentSale1", "Instrument1", 15000, 14999 },
        { SceneNames.SettingsFour, "InstrumentSale2", "Instrument2", 15000, 20000 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchaseTakesThePriceOrShowsTheNotEnoughDialog(string page, string overlay, string key, int price, int coins)
    {
        var prefs = new MemoryPreferenceStore();
        // The balance goes in before the page opens. The rows sit on both sides of the limit: 1500
        // coins buy a 1500 item, 1499 do not, and a free item can be bought with 0.
        prefs.SetInt("Coin", coins);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);
        Global.ClicksCount = coins;
        // Drops the entries made by the setup above and by opening the page, so the exact
        // comparisons below see the purchase alone.
        prefs.Writes.Clear();
        prefs.Changes.Clear();
        Assert.True(rig.Shown(overlay));

        rig.Click(overlay);

        // The click sound plays once whether the purchase goes through or is refused.
        Assert.Equal(1, rig.Clicks);
        if (coins >= price)
        {
            // The reduced balance is written before the unlock key. With 10000 coins and a price
            // of 3000 the writes are ("Coin", 7000) and then ("Colorstyle14", 1).
            Assert.Equal(new[] { ("Coin", coins - price), (key, 1) }, prefs.Writes);
            Assert.Equal(new[] { ("Coin", coins - price), (key, 1) }, Assert.Single(prefs.Changes)); // one change: both or neither on disk
            Assert.Equal(coins - price, Global.ClicksCount);
            Assert.False(rig.Shown(overlay));
            Assert.False(rig.Shown("NotEnoughModal"));
            Assert.Equal((coins - price).ToString("#,0", CultureInfo.InvariantCulture), rig.Host.TextOf("ClicksText"));
        }
        else
        {
            // A refusal writes nothing at all, not even an unchanged balance.
            Assert.Empty(prefs.Writes);
            Assert.Equal(coins, Global.ClicksCount);
            Assert.True(rig.Shown(overlay));
            Assert.True(rig.Shown("NotEnoughModal"));

            // The dialog takes every press until it is closed, and closing it plays no click.
            Assert.Equal("NotEnoughModal/Blocker", TopmostAt(rig, overlay));
            // Closing goes through the same rig.Click as the purchase, so the click count staying
            // at 1 below shows that the close button is silent.
            rig.Click("CloseGold");
            Assert.False(rig.Shown("NotEnoughModal"));
            Assert.Equal(1, rig.Clicks);
            Assert.Empty(prefs.Writes);
        }
        // Buying never selects what was bought.
        Assert.Equal(0, Global.ScrollGlobalCountTemp + Global.ReverberationGlobalCountTemp + Global.SignatureGlobalCountTemp);
        // Has is asked instead of GetInt because GetInt gives 0 for a missing key and 0 is also a
        // real choice, the first style or instrument.
        Assert.False(prefs.Has("Colorstyleselect") || prefs.Has("Wood") || prefs.Has("Instrument"));
    }

    // Page, overlay carrying the buy button, stored balance, the dialog's first line.
    [Theory]
    [InlineData(SceneNames.SettingsOne, "ColorStyleSale5", 300, "You need 1,200 more coins")]
    [InlineData(SceneNames.SettingsOne, "ColorStyleSale15", 4499, "You need 1 more coin")]
    [InlineData(SceneNames.SettingsTwo, "ElementSale4", 0, "You need 3,000 more coins")]
    [InlineData(SceneNames.SettingsFour, "InstrumentSale2", 2, "You need 14,998 more coins")]
    public void TheNotEnoughDialogSaysHowManyCoinsAreMissing(string page, string overlay, int stored, string line)
    {
        var prefs = new MemoryPreferenceStore();
        // The missing amount is the price less this balance: 1500 - 300 gives "1,200", and 4500 -
        // 4499 gives 1, which also switches the wording to the singular "coin".
        prefs.SetInt("Coin", stored);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);
        // A stale balance in memory does not count: the price is checked against the stored one.
        Global.ClicksCount = stored + 20000;

        rig.Click(overlay);

        Assert.True(rig.Shown("NotEnoughModal"));
        Assert.Equal(line, rig.Host.TextOf("NotEnoughMissing"));
    }

    [Theory]
    [InlineData(3000, 99999, true)]
    [InlineData(100, 5000, false)]
    public void APurchaseSpendsTheStoredBalanceNotAStaleWorkingCopy(int stored, int stale, bool bought)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Coin", stored);
        using var rig = new SettingsRig(prefs);
        rig.Open(SceneNames.SettingsOne);
        // The item costs 3000. In the first row the stored 3000 is spent down to 0 although memory
        // claims 99999; in the second the stored 100 is too little although memory claims 5000.
        Global.ClicksCount = stale;

        rig.Click("ColorStyleSale10");

        // Memory is brought back in line with the store in both outcomes, so a refused purchase
        // also replaces the stale 5000 with the stored 100.
        Assert.Equal(bought ? 0 : stored, Global.ClicksCount);
        Assert.Equal(bought ? 0 : stored, prefs.GetInt("Coin"));
        Assert.Equal(bought ? 1 : 0, prefs.GetInt("Colorstyle10"));
        Assert.Equal(!bought, rig.Shown("NotEnoughModal"));
    }

    [Fact]
    public void ABoughtElementStaysBoughtAfterARestartButIsOffUntilSelected()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Coin", 3000);
        // The block disposes the first rig before the second is built on the same store. What the
        // second run still knows therefore comes from the store, since the rig's constructor
        // resets Global.
        using (var first = new SettingsRig(prefs))
        {
            first.Open(SceneNames.SettingsTwo);
            first.Click("ElementSale4");
            // The tile can be pressed only once the purchase has removed the sale overlay lying
            // over it, so the order of these two clicks matters.
            first.Click("ElementTile4");
            Assert.Equal(1, Global.ReverberationGlobalCountTemp);
            Assert.True(first.Shown("ElementSelect4"));
        }

        // A new run: the run state starts at zero, as the splash leaves the element choices.
        using var second = new SettingsRig(prefs);
        second.Open(SceneNames.SettingsTwo);
        Assert.False(second.Shown("ElementSale4"));
        // Marker 3 belongs to the reverberation group's value 0 and marker 4 to its value 1, so
        // the mark is back on the "off" element although element 4 is still owned.
        Assert.True(second.Shown("ElementSelect3"));
        Assert.False(second.Shown("ElementSelect4"));
        Assert.Equal(0, Global.ReverberationGlobalCountTemp);
        Assert.Equal(0, prefs.GetInt("Coin"));
    }

    // Two fingers on one buy button, lifted in the same frame: the first click uncovers the item,
    // so the second finger's release finds the button hidden and buys nothing.
    [Theory]
    [InlineData(SceneNames.SettingsOne, "ColorStyleSale10", "Colorstyle10", 40000, 37000)]
    [InlineData(SceneNames.SettingsTwo, "ElementSale9", "Element9", 3000, 0)]
    [InlineData(SceneNames.SettingsFour, "InstrumentSale1", "Instrument1", 25000, 10000)]
    public void TwoFingersLiftedTogetherBuyOnce(string page, string overlay, string key, int coins, int left)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Coin", coins);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);
        prefs.Writes.Clear();
        var button = rig.Host.Find(overlay);

        // Both fingers go down while the button is visible, and both releases are handed over
        // together. In the first row 37000 coins remain, enough for another 3000, so a second
        // purchase would not be stopped by the balance.
        rig.Host.Press(1, button);
        rig.Host.Press(2, button);
        rig.Host.ReleaseTogether(1, 2);
        rig.Host.Step();

        Assert.Equal(new[] { ("Coin", left), (key, 1) }, prefs.Writes);
        Assert.Equal(left, Global.ClicksCount);
        Assert.Equal(left.ToString("#,0", CultureInfo.InvariantCulture), rig.Host.TextOf("ClicksText"));
        // Where the first purchase uses up the coins, as with 3000 - 3000 = 0, a second attempt
        // would bring up this dialog, so its absence shows that the second release was ignored.
        Assert.False(rig.Shown("NotEnoughModal"));
        Assert.Equal(1, rig.Clicks);
    }

    /// <summary>
    /// Names the object that would receive a press near the named object's corner, as
    /// "parent/name", or just the name for a root object. If nothing is hit it gives an empty
    /// string, so the comparison fails with a readable message instead of a null reference.
    /// </summary>
    private static string TopmostAt(SettingsRig rig, string name)
    {
        // Near a corner of the object, away from the dialog's own button.
        var r = rig.Host.Find(name).WorldRect;
        var hit = rig.Host.Game.HitTest(new System.Numerics.Vector2(r.X + 0.1f, r.Top - 0.1f));
        return hit == null ? "" : (hit.Parent == null ? hit.Name : hit.Parent.Name + "/" + hit.Name);
    }
}
