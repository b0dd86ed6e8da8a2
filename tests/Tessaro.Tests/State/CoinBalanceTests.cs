/*
 * Checks the limits of the coin balance through the running scenes: it stops at int.MaxValue when
 * keys are played, and a negative stored value counts as zero. Each test seeds a preference store,
 * drives the piano or a settings page through a rig, then compares the static Global.ClicksCount,
 * the text on screen and what was written or reported.
 */
using System.Globalization;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.Tests.Scenes;
using Tessaro.Tests.Settings;

namespace Tessaro.Tests.State;

/// <summary>
/// The balance is static, so these tests share a collection, whose tests xUnit runs one after
/// another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CoinBalanceTests
{
    // Stored balance, keys pressed (mouse on white and black keys, then the computer keyboard),
    // balance shown and stored by the settings button.
    [Theory]
    [InlineData(100, 3, 103)]
    [InlineData(2147483644, 3, 2147483647)]
    [InlineData(2147483645, 3, 2147483647)]
    [InlineData(2147483647, 4, 2147483647)]
    public void KeyPressesStopAtTheLargestBalance(int stored, int presses, int expected)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1), ("Coin", stored)));
        rig.LaunchToPiano();
        var keys = new[] { "FourC", "FourCD", "SevenB" };
        for (int i = 0; i < presses; i++)
        {
            // The first three presses are mouse clicks; only the row with four presses gets to the
            // computer keyboard, at i = 3.
            if (i < keys.Length)
            {
                rig.Host.Click(rig.Host.Find(keys[i]));
            }
            else
            {
                rig.Host.SetKey(Key.Z, true);
                rig.Host.SetKey(Key.Z, false);
            }
        }

        // 2147483644 + 3 reaches the limit exactly, while 2147483645 + 3 would wrap to a negative
        // number if the addition were unchecked.
        Assert.Equal(expected, Global.ClicksCount);
        Assert.Equal(expected.ToString("#,0", CultureInfo.InvariantCulture), rig.Host.TextOf("ClicksText"));
        rig.Host.Click(rig.Host.Find("SettingsButton"));
        // Comparing with a one-element array also proves that the balance was written once, not
        // once per key.
        Assert.Equal(new[] { expected }, rig.WritesOf(PrefKeys.Coin));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2147483646)]
    [InlineData(int.MinValue)]
    public void ANegativeStoredBalanceStartsThePianoFromZeroWithOneLine(int stored)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1), ("Coin", stored)));
        rig.LaunchToPiano();

        Assert.Equal(0, Global.ClicksCount);
        Assert.Equal("0", rig.Host.TextOf("ClicksText"));
        // Exactly one report, and it has to quote the rejected value.
        var line = Assert.Single(rig.Host.Platform.Reports);
        Assert.Contains(stored.ToString(), line);
        // Counting goes on from the corrected zero, not from the stored number.
        rig.Host.Click(rig.Host.Find("FourC"));
        Assert.Equal("1", rig.Host.TextOf("ClicksText"));
    }

    // What reloads the balance on a settings page, from a stored -5: balance after, unlock key written.
    [Theory]
    [InlineData(SceneNames.SettingsTwo, "ElementSale2", 0, "Element2")] // the free element is still bought
    [InlineData(SceneNames.SettingsOne, "ColorStyleSale5", 0, null)]   // not enough: nothing is written
    [InlineData(SceneNames.SettingsThree, "ShareGold", 1000, "Shareon")]
    public void ANegativeStoredBalanceCountsAsZeroWhereAPageReloadsIt(string page, string button, int after, string? key)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Coin", -5);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);
        // Opening the page may write or report by itself; clearing both leaves only what the click
        // causes.
        prefs.Writes.Clear();
        rig.Host.Platform.Reports.Clear();

        rig.Click(button);

        Assert.Equal(after, Global.ClicksCount);
        Assert.Equal(after.ToString("#,0", CultureInfo.InvariantCulture), rig.Host.TextOf("ClicksText"));
        Assert.Single(rig.Host.Platform.Reports);
        if (key == null)
        {
            Assert.Empty(prefs.Writes);
            Assert.True(rig.Shown("NotEnoughModal"));
        }
        else
        {
            // The order counts too: the new balance first, then the unlock key. For ShareGold the
            // balance is 0 + 1000 = 1000, not 995.
            Assert.Equal(new[] { ("Coin", after), (key, 1) }, prefs.Writes);
        }
    }
}
