/*
 * Drives what the first four settings pages have in common: theme pairs, tabs, the way back to the
 * piano, the help bubbles, the theme toggle and the no-internet dialog. Each test builds a
 * SettingsRig, opens a page by scene name, presses objects found by name, and then checks the
 * scene, the visible objects, the stored preferences and the click count. Much of the state under
 * test sits in the static Global, which outlives a page load, so tests set the Global values they
 * depend on after the rig is built. Opening a page has effects of its own, such as moving the help
 * sequence on, so the order of steps within a test matters.
 */
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Tests.Settings;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which these tests need
/// because they read and write the static Global.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FrameTests
{
    /// <summary>
    /// A page added here also needs an entry in PairsOf, which is looked up by the same scene name.
    /// </summary>
    private static readonly string[] Pages = { SceneNames.SettingsOne, SceneNames.SettingsTwo, SceneNames.SettingsThree, SceneNames.SettingsFour };

    // The theme pairs each page controller applies, and the pairs that only exist on the page.
    private static readonly Dictionary<string, string[]> PairsOf = new()
    {
        [SceneNames.SettingsOne] = new[] { "BackTo", "Clicks", "Watch", "ColorStyle", "GoldSelect", "ColorStyleWatch1", "ColorStyleWatch4", "ColorStyleSale5", "ColorStyleSale19", "ColorStyleSale20", "Close" },
        [SceneNames.SettingsTwo] = new[] { "BackTo", "Clicks", "Watch", "Names", "Element0", "Element1", "ElementSale1", "Element2", "ElementSale2", "Element3", "Element4", "ElementSale4", "Element5", "Element6", "ElementSale6", "Element7", "Element8", "ElementSale8", "Element9", "ElementSale9", "Element10", "Close" },
        [SceneNames.SettingsThree] = new[] { "BackTo", "Clicks", "Watch", "Share", "Rate" },
        [SceneNames.SettingsFour] = new[] { "BackTo", "Clicks", "Watch", "Instruments", "Instrument0", "Instrument1", "InstrumentSale1", "Instrument2", "InstrumentSale2", "Instrument3", "Close" },
    };

    /// <summary>
    /// Crosses each page with both themes: four pages give eight cases.
    /// </summary>
    public static TheoryData<string, bool> PagesAndThemes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var p in Pages)
        {
            data.Add(p, true);
            data.Add(p, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PagesAndThemes))]
    public void EveryPageShowsOnlyTheHalfOfEachPairThatMatchesTheThemeAndShowsTheBanner(string page, bool gold)
    {
        using var rig = new SettingsRig(gold: gold);
        // The banner is checked as hidden before the page opens, so that finding it shown at the
        // end can be put down to the page.
        Assert.False(rig.Ads.Banners[0].IsShown);
        rig.Open(page);

        foreach (var stem in PairsOf[page])
        {
            // A pair inside a hidden overlay or dialog is set all the same.
            Assert.Equal(gold, rig.Host.Find(stem + "Gold").ActiveSelf);
            // Both halves are checked, since a pair with both objects on, or both off, would pass
            // a check of one half in one of the themes.
            Assert.Equal(!gold, rig.Host.Find(stem + "Silver").ActiveSelf);
        }
        Assert.Equal(gold ? Palette.Gold.Counter : Palette.Silver.Counter, rig.Host.Find("ClicksText").GetComponent<Text>()!.Color);
        Assert.True(rig.Ads.Banners[0].IsShown);
    }

    // Page open, tab clicked, page loaded, value the settings button will use.
    [Theory]
    [InlineData("Scenes/SettingsOne", "TabStyles", "Scenes/SettingsOne", 0)]
    [InlineData("Scenes/SettingsOne", "TabElements", "Scenes/SettingsTwo", 1)]
    [InlineData("Scenes/SettingsOne", "TabMore", "Scenes/SettingsThree", 2)]
    [InlineData("Scenes/SettingsOne", "TabInstruments", "Scenes/SettingsFour", 3)]
    [InlineData("Scenes/SettingsTwo", "TabStyles", "Scenes/SettingsOne", 0)]
    [InlineData("Scenes/SettingsTwo", "TabElements", "Scenes/SettingsTwo", 1)]
    [InlineData("Scenes/SettingsTwo", "TabMore", "Scenes/SettingsThree", 2)]
    [InlineData("Scenes/SettingsTwo", "TabInstruments", "Scenes/SettingsFour", 3)]
    [InlineData("Scenes/SettingsThree", "TabStyles", "Scenes/SettingsOne", 0)]
    [InlineData("Scenes/SettingsThree", "TabElements", "Scenes/SettingsTwo", 1)]
    [InlineData("Scenes/SettingsThree", "TabMore", "Scenes/SettingsThree", 2)]
    [InlineData("Scenes/SettingsThree", "TabInstruments", "Scenes/SettingsFour", 3)]
    [InlineData("Scenes/SettingsFour", "TabStyles", "Scenes/SettingsOne", 0)]
    [InlineData("Scenes/SettingsFour", "TabElements", "Scenes/SettingsTwo", 1)]
    [InlineData("Scenes/SettingsFour", "TabMore", "Scenes/SettingsThree", 2)]
    public void ATabLoadsItsPageAndRemembersItThenTheBackKeyReturnsToThePiano(string from, string tab, string to, int bookMark)
    {
        using var rig = new SettingsRig();
        rig.Open(from);
        // No tab stores 9, so the value expected below must have been written by the click, even
        // where it is 0.
        Global.BookMarks = 9;
        // Fetched before the click, because the same name looked up afterwards finds the object of
        // the newly loaded page.
        var before = rig.Host.Find("Settings");

        rig.Click(tab);

        Assert.Equal(to, rig.Scene);
        Assert.Equal(bookMark, Global.BookMarks);
        Assert.Equal(1, rig.Clicks);
        // The tab of the open page loads the page anew.
        Assert.True(before.IsDestroyed);

        // The back key acts when it goes down, without a release. It adds the second click and
        // leaves BookMarks as the tab set it.
        rig.Host.SetBack(true);
        Assert.Equal(SceneNames.GamePiano, rig.Scene);
        Assert.Equal(bookMark, Global.BookMarks);
        Assert.Equal(2, rig.Clicks);
    }

    /// <summary>
    /// This is the pairing left out of the table above, where the other pages' instruments tab
    /// stores 3 and loads this page.
    /// </summary>
    [Fact]
    public void TheInstrumentsPageHasNoHandlerForItsOwnTab()
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsFour);
        Global.BookMarks = 1;
        var controller = rig.Host.Find("Settings");

        // Presses the screen point where the tab lies and then runs a frame, so a reload or a
        // click would have had the chance to happen.
        var tab = rig.Host.Find("TabInstruments").Position;
        rig.Host.Press(0, new System.Numerics.Vector2(tab.X, tab.Y));
        rig.Host.Release(0);
        rig.Host.Step();

        // The controller surviving shows that the page was not loaded anew; BookMarks keeping 1
        // shows that nothing was remembered either.
        Assert.False(controller.IsDestroyed);
        Assert.Equal(1, Global.BookMarks);
        Assert.Equal(0, rig.Clicks);
    }

    [Theory]
    [InlineData("Scenes/SettingsOne", true)]
    [InlineData("Scenes/SettingsTwo", false)]
    [InlineData("Scenes/SettingsThree", true)]
    [InlineData("Scenes/SettingsFour", false)]
    public void TheBackKeyAndTheBackButtonReturnToThePianoStoringNothing(string page, bool gold)
    {
        using var rig = new SettingsRig(gold: gold);
        // Both ways out run in one rig: first the key, then the page is opened again and left by
        // the button of the current theme.
        foreach (bool button in new[] { false, true })
        {
            rig.Open(page);
            // Set in memory only and after the page has opened, so a page that saved the balance
            // on leaving would show up as a write of "Coin".
            Global.ClicksCount = 777;
            Global.BookMarks = 2;
            // Drops the writes made while starting and opening, leaving just those caused by going
            // back.
            rig.Prefs.Writes.Clear();
            if (button)
            {
                rig.Click(gold ? "BackToGold" : "BackToSilver");
            }
            else
            {
                rig.Host.SetBack(true);
                // Lets the key go, so that it is not still held during the second pass.
                rig.Host.SetBack(false);
            }
            Assert.Equal(SceneNames.GamePiano, rig.Scene);
            Assert.DoesNotContain(rig.Prefs.Writes, w => w.Key == "Coin");
            Assert.Equal(2, Global.BookMarks);
        }
    }

    [Fact]
    public void AfterATabAndBackTheSettingsButtonReopensThatPageWithTheBalanceEarnedMeanwhile()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Privacyfirst", 1);
        using var rig = new SettingsRig(prefs);
        rig.Open(SceneNames.SettingsOne);
        rig.Click("TabMore");
        rig.Click("BackToGold");
        Assert.Equal(SceneNames.GamePiano, rig.Scene);

        Global.ClicksCount += 123; // keys played in the main scene
        rig.Click("SettingsButton");
        Assert.Equal(SceneNames.SettingsThree, rig.Scene);
        // The balance was 0 when the 123 was added, and the page shows the current total as it
        // opens.
        Assert.Equal("123", rig.Host.TextOf("ClicksText"));

        // The second round uses no tab, so the button can only be relying on the page remembered
        // from the first one.
        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        rig.Click("SettingsButton");
        Assert.Equal(SceneNames.SettingsThree, rig.Scene);
    }

    [Fact]
    public void ConfirmingTheNoInternetDialogClosesItAndCancelsTheVideoRequest()
    {
        // With the rig offline no video can be served, so the watch button ends in the dialog.
        using var rig = new SettingsRig(offline: true);
        rig.Open(SceneNames.SettingsFour);
        rig.Click("WatchGold");
        // The request that could not be served has already left no intent behind.
        Assert.True(rig.Shown("NoInternetModal"));
        Assert.False(Global.RewardedClicks);
        Global.RewardedOpenTwo = true; // a leftover from elsewhere: the dialog's OK drops it too
        rig.Click("NoInternetOk");
        Assert.False(Global.RewardedOpenTwo);
        Assert.False(rig.Shown("NoInternetModal"));
        Assert.False(Global.RewardedClicks);
    }

    /// <summary>
    /// HelpCount carries the sequence from page to page: 1 becomes 2 when the styles page opens and
    /// shows its bubble, buying element 2 makes it 3, and selecting that element ends the sequence
    /// at 0.
    /// </summary>
    [Fact]
    public void TheHelpSequenceLeadsFromTheStylePageToSelectingTheOctaveArrows()
    {
        using var rig = new SettingsRig();
        Global.HelpCount = 1; // the privacy notice has just been accepted

        rig.Open(SceneNames.SettingsOne);
        Assert.True(rig.Shown("HelpTwo"));
        Assert.Equal(2, Global.HelpCount);
        // Clicking the open page's own tab loads it again, now with HelpCount at 2, so its bubble
        // does not return.
        rig.Click("TabStyles");
        Assert.False(rig.Shown("HelpTwo"));

        rig.Click("TabElements");
        // The elements page opened at 2 asks for the purchase first; buying swaps the first bubble
        // for the second without a page load.
        Assert.Equal(new[] { true, false, false }, Help(rig));
        rig.Click("ElementSale2");
        Assert.Equal(new[] { false, true, false }, Help(rig));
        Assert.Equal(3, Global.HelpCount);

        // Leaving after the purchase and coming back shows the step still to do.
        rig.Click("TabStyles");
        Assert.False(rig.Shown("HelpTwo"));
        rig.Click("TabElements");
        Assert.Equal(new[] { false, true, false }, Help(rig));

        rig.Click("ElementTile2");
        Assert.Equal(new[] { false, false, true }, Help(rig));
        Assert.Equal(0, Global.HelpCount);
        // Selecting element 2 also leaves 2 here, next to ending the help sequence.
        Assert.Equal(2, Global.ScrollGlobalCountTemp);

        // A fresh load with HelpCount at 0 shows that the last bubble is not brought back.
        rig.Click("TabElements");
        Assert.Equal(new[] { false, false, false }, Help(rig));
    }

    /// <summary>
    /// The values 2 and 3 are the ones at which this page shows a bubble; these cases lie on either
    /// side of them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void OutsideTheSequenceTheElementsPageShowsNoHelpAndElementTwoMovesNone(int helpCount)
    {
        using var rig = new SettingsRig();
        Global.HelpCount = helpCount;
        rig.Open(SceneNames.SettingsTwo);
        Assert.Equal(new[] { false, false, false }, Help(rig));
        // The same purchase and selection that move the sequence on at 2 and 3 must leave any
        // other count as it was.
        rig.Click("ElementSale2");
        rig.Click("ElementTile2");
        Assert.Equal(new[] { false, false, false }, Help(rig));
        Assert.Equal(helpCount, Global.HelpCount);
    }

    [Fact]
    public void AHelpBubbleGoesAwayWhenTapped()
    {
        using var rig = new SettingsRig();
        Global.HelpCount = 1;
        rig.Open(SceneNames.SettingsOne);
        rig.Click("HelpTwo");
        Assert.False(rig.Shown("HelpTwo"));
        // The tap only dismisses the bubble: no style selection has been stored by it.
        Assert.False(rig.Prefs.Has("Colorstyleselect"));
    }

    [Fact]
    public void TheThemeToggleSwitchesOnPressStoresTheChoiceAndTheOverlaysFollow()
    {
        using var rig = new SettingsRig(gold: true);
        rig.Open(SceneNames.SettingsOne);
        var toggle = rig.Host.Find("GoldSelect");

        // Only a press, with no release and no explicit frame step: the flag, the stored value,
        // the click and the pairs checked here must already have changed when it returns.
        rig.Host.Press(0, toggle);
        Assert.False(Global.Gold);
        // The stored value runs opposite to the flag: 1 stands for silver and 0 for gold.
        Assert.Equal(1, rig.Prefs.GetInt("Goldsilver"));
        Assert.Equal(1, rig.Clicks);
        foreach (var stem in new[] { "BackTo", "Clicks", "Watch", "GoldSelect", "ColorStyle" })
        {
            Assert.False(rig.Host.Find(stem + "Gold").ActiveSelf);
            Assert.True(rig.Host.Find(stem + "Silver").ActiveSelf);
        }
        Assert.Equal(Palette.Silver.Counter, rig.Host.Find("ClicksText").GetComponent<Text>()!.Color);

        // Holding and releasing do not switch again; the frame step re-themes the overlays.
        rig.Host.Step(3);
        // The button has been held for three frames by now; a toggle acting on hold or on release
        // would switch back to gold or count another click.
        rig.Host.Release(0);
        Assert.False(Global.Gold);
        Assert.Equal(1, rig.Clicks);
        foreach (var stem in new[] { "CloseSilver", "ColorStyleWatch2Silver", "ColorStyleSale9Silver", "ColorStyleSale20Silver" })
            Assert.True(rig.Host.Find(stem).ActiveSelf);

        // A full press and release switches exactly once, back to gold.
        rig.Host.Click(toggle);
        Assert.True(Global.Gold);
        // Comparing the whole list of writes also catches a repeated store of the same value while
        // the button was held.
        Assert.Equal(new[] { ("Goldsilver", 1), ("Goldsilver", 0) }, rig.Prefs.Writes.Where(w => w.Key == "Goldsilver"));
        Assert.True(rig.Host.Find("ColorStyleSale9Gold").ActiveSelf);
    }

    [Fact]
    public void TheWatchButtonAsksForACoinVideoAndWithoutOneShowsTheNoInternetDialog()
    {
        using var rig = new SettingsRig(offline: true);
        rig.Open(SceneNames.SettingsThree);
        rig.Host.Advance(0.2f);
        rig.Click("WatchGold");
        Assert.False(Global.RewardedClicks, "no video: the request ends with the dialog");
        Assert.True(rig.Shown("NoInternetModal"));
        // The single click belongs to the watch button; the dialog opening by itself adds none.
        Assert.Equal(1, rig.Clicks);
    }

    /// <summary>
    /// The order is the order of the sequence: buy, select, then the last bubble. The expected
    /// arrays in the tests are read that way.
    /// </summary>
    private static bool[] Help(SettingsRig rig) => new[] { rig.Shown("HelpThree"), rig.Shown("HelpFour"), rig.Shown("HelpFive") };

    // The back button on every page: one click, then the main scene.
    [Theory]
    [InlineData(SceneNames.SettingsOne, true)]
    [InlineData(SceneNames.SettingsTwo, false)]
    [InlineData(SceneNames.SettingsThree, true)]
    [InlineData(SceneNames.SettingsFour, false)]
    public void TheBackButtonClicksOnceAndReturnsToThePiano(string page, bool gold)
    {
        using var rig = new SettingsRig(gold: gold);
        rig.Open(page);

        rig.Click(gold ? "BackToGold" : "BackToSilver");

        Assert.Equal(1, rig.Clicks);
        Assert.Equal(SceneNames.GamePiano, rig.Scene);
    }

    /// <summary>
    /// Unlike the theme toggle, which acts on press, this button acts on release. The count is read
    /// between the two halves to tell them apart.
    /// </summary>
    [Fact]
    public void TheNoInternetOkClicksOnceOnReleaseAndNotOnPress()
    {
        using var rig = new SettingsRig(offline: true);
        rig.Open(SceneNames.SettingsThree);
        rig.Host.Advance(0.2f);
        rig.Click("WatchGold");
        Assert.True(rig.Shown("NoInternetModal"));
        // This first click came from the watch button, so the OK button must bring the count to 2.
        Assert.Equal(1, rig.Clicks);

        rig.Host.Press(0, rig.Host.Find("NoInternetOk"));
        Assert.Equal(1, rig.Clicks);
        rig.Host.Release(0);

        Assert.Equal(2, rig.Clicks);
        Assert.False(rig.Shown("NoInternetModal"));
    }
}
