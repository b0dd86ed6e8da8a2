/*
 * Drives the settings pages through a SettingsRig over an in-memory preference store and compares
 * the key names they write and read with names spelt out here. The Unlocks table feeds the tests:
 * Sold filters it for the buying test, the page-start test uses it both as its cases and as the
 * list of overlays to look at, and the select test takes its unlock keys from it. Each test fills
 * the store before it opens the page. The two tests that press something then clear the recorded
 * writes, so that the press alone is judged.
 */
using Tessaro.Engine.Storage;
using Tessaro.Scenes;

namespace Tessaro.Tests.Settings;

/// <summary>
/// Every stored key name that a settings page writes or reads, against a literal table: a key
/// spelt wrong anywhere (a buy, a select, the unlock keys read when the page starts) shows here.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StoredKeyNameTests
{
    // Page, the overlay that covers a locked item (and carries its buy button where it is sold), its unlock key.
    public static TheoryData<string, string, string> Unlocks => new()
    {
        { SceneNames.SettingsOne, "ColorStyleWatch1", "Colorstyle1" },
        { SceneNames.SettingsOne, "ColorStyleWatch2", "Colorstyle2" },
        { SceneNames.SettingsOne, "ColorStyleWatch3", "Colorstyle3" },
        { SceneNames.SettingsOne, "ColorStyleWatch4", "Colorstyle4" },
        { SceneNames.SettingsOne, "ColorStyleSale5", "Colorstyle5" },
        { SceneNames.SettingsOne, "ColorStyleSale6", "Colorstyle6" },
        { SceneNames.SettingsOne, "ColorStyleSale7", "Colorstyle7" },
        { SceneNames.SettingsOne, "ColorStyleSale8", "Colorstyle8" },
        { SceneNames.SettingsOne, "ColorStyleSale9", "Colorstyle9" },
        { SceneNames.SettingsOne, "ColorStyleSale10", "Colorstyle10" },
        { SceneNames.SettingsOne, "ColorStyleSale11", "Colorstyle11" },
        { SceneNames.SettingsOne, "ColorStyleSale12", "Colorstyle12" },
        { SceneNames.SettingsOne, "ColorStyleSale13", "Colorstyle13" },
        { SceneNames.SettingsOne, "ColorStyleSale14", "Colorstyle14" },
        { SceneNames.SettingsOne, "ColorStyleSale15", "Colorstyle15" },
        { SceneNames.SettingsOne, "ColorStyleSale16", "Colorstyle16" },
        { SceneNames.SettingsOne, "ColorStyleSale17", "Colorstyle17" },
        { SceneNames.SettingsOne, "ColorStyleSale18", "Colorstyle18" },
        { SceneNames.SettingsOne, "ColorStyleSale19", "Colorstyle19" },
        { SceneNames.SettingsTwo, "ElementSale1", "Element1" },
        { SceneNames.SettingsTwo, "ElementSale2", "Element2" },
        { SceneNames.SettingsTwo, "ElementSale4", "Element4" },
        { SceneNames.SettingsTwo, "ElementSale8", "Element8" },
        { SceneNames.SettingsTwo, "ElementSale9", "Element9" },
        { SceneNames.SettingsFour, "InstrumentSale1", "Instrument1" },
        { SceneNames.SettingsFour, "InstrumentSale2", "Instrument2" },
    };

    // The items sold for coins: all but styles 1 to 4, which a video unlocks.
    public static TheoryData<string, string, string> Sold
    {
        get
        {
            var sold = new TheoryData<string, string, string>();
            foreach (var row in Unlocks)
            {
                // The overlay's name decides, not the key: both kinds of colour style have keys of
                // the form ColorstyleN. Of the 26 rows, the four ColorStyleWatch ones drop out and
                // 22 remain.
                if (!((string)row[1]).StartsWith("ColorStyleWatch", StringComparison.Ordinal))
                    sold.Add((string)row[0], (string)row[1], (string)row[2]);
            }
            return sold;
        }
    }

    [Theory]
    [MemberData(nameof(Sold))]
    public void ABuyButtonStoresTheBalanceAndItsOwnUnlockKey(string page, string overlay, string key)
    {
        var prefs = new MemoryPreferenceStore();
        // The balance has to cover the price of any item in the table, or the press would not end
        // in a purchase.
        prefs.SetInt("Coin", 100_000);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);
        // Anything written by the setup above or by the opening page is dropped here, since the
        // assertion below compares the whole list of writes.
        prefs.Writes.Clear();

        rig.Click(overlay);

        // The order counts as well as the names: the balance goes first, then the unlock key, and
        // a third write or a repeated one fails. The new balance itself is not compared, so this
        // test does not pin the price.
        Assert.Equal(new[] { "Coin", key }, prefs.Writes.Select(w => w.Key));
        Assert.Equal(1, prefs.GetInt(key));
    }

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void APageStartUncoversExactlyTheItemWhoseKeyIsStored(string page, string overlay, string key)
    {
        var prefs = new MemoryPreferenceStore();
        // The key goes in before the page opens, because the test is about what the page reads as
        // it starts.
        prefs.SetInt(key, 1);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);

        foreach (var row in Unlocks)
        {
            // The two sides are equal when the overlay under test is hidden and the page's other
            // overlays are shown. With Element4 stored, ElementSale4 must be gone while
            // ElementSale1, 2, 8 and 9 still cover their items. Rows of other pages are passed
            // over, and the message names the overlay that is in the wrong state.
            if ((string)row[0] == page)
                Assert.True(rig.Shown((string)row[1]) == ((string)row[1] != overlay), (string)row[1] + (rig.Shown((string)row[1]) ? " shown" : " hidden"));
        }
    }

    // Page, what is pressed, the writes it makes (key=value, in order).
    [Theory]
    [InlineData(SceneNames.SettingsOne, "ColorStyle0", "Colorstyleselect=0,Wood=0")]
    [InlineData(SceneNames.SettingsOne, "ColorStyle1", "Colorstyleselect=1,Wood=0")]
    [InlineData(SceneNames.SettingsOne, "ColorStyle9", "Colorstyleselect=4,Wood=1")]
    [InlineData(SceneNames.SettingsOne, "ColorStyle16", "Colorstyleselect=1,Wood=3")]
    [InlineData(SceneNames.SettingsOne, "GoldSelect", "Goldsilver=1")]
    [InlineData(SceneNames.SettingsFour, "InstrumentTile1", "Instrument=1")]
    [InlineData(SceneNames.SettingsFour, "InstrumentTile2", "Instrument=2")]
    public void ASelectButtonStoresItsChoiceUnderTheRightNames(string page, string pressed, string writes)
    {
        var prefs = new MemoryPreferenceStore();
        // With each unlock key stored, no item is left locked, so a press reaches the select
        // button and not a buy overlay.
        foreach (var row in Unlocks)
            prefs.SetInt((string)row[2], 1);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);
        prefs.Writes.Clear();

        rig.Click(pressed);

        // The writes are joined in the order they were made, so order, names and values are
        // checked at once. The expected colour styles fit number = 5 * Wood + Colorstyleselect:
        // style 9 gives 4 and 1, style 16 gives 1 and 3.
        Assert.Equal(writes, string.Join(",", prefs.Writes.Select(w => w.Key + "=" + w.Value)));
    }
}
