/*
 * Checks what the main piano scene shows, plays, stores and asks of the ad network when it is
 * entered. Most tests seed a store, launch a SceneRig to the piano and look at the result; choices
 * kept only in Global are set after the launch and need another entry to take effect. Looks are
 * checked by AssertShownExactly over whole groups of object names, so a mark left visible by
 * mistake fails as surely as a missing one. VisitSettingsAndReturn makes an entry the way a player
 * does, through the buttons.
 */
using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Tests.Scenes;

[Collection(GameCollection.Name)]
public sealed class GamePianoTests
{
    /// <summary>
    /// Two objects for each wood: a test names the pair it expects and the other six must be
    /// hidden.
    /// </summary>
    private static readonly string[] Woods = { "WoodWhiteUp", "WoodWhiteDown", "WoodBrauUp", "WoodBrauDown", "WoodDarkUp", "WoodDarkDown", "WoodRedUp", "WoodRedDown" };
    /// <summary>
    /// The blocks do not simply take the wood's name: white wood goes with the Brau blocks and
    /// brown wood with the White ones, while dark wood has its own.
    /// </summary>
    private static readonly string[] Blocks = { "BlockWhiteL", "BlockWhiteR", "BlockBrauL", "BlockBrauR", "BlockDarkL", "BlockDarkR", "BlockRedL", "BlockRedR" };
    /// <summary>
    /// White and dark wood show these gold or silver marks; brown wood shows the black ones below,
    /// even when silver is chosen.
    /// </summary>
    private static readonly string[] ThemeInstrumentMarks = { "InstGrandGold", "InstGrandSilver", "InstRhodesGold", "InstRhodesSilver", "InstAcousticGold", "InstAcousticSilver" };
    private static readonly string[] BlackInstrumentMarks = { "InstGrandBlack", "InstRhodesBlack", "InstAcousticBlack" };
    private static readonly string[] ThemeReverbMarks = { "ReverbOffGold", "ReverbOffSilver", "ReverbHallGold", "ReverbHallSilver" };
    private static readonly string[] BlackReverbMarks = { "ReverbOffBlack", "ReverbHallBlack" };
    private static readonly string[] Lines = { "LineRed", "LineBlue", "LineGreen", "LineYellow", "LineDarkgray" };
    /// <summary>
    /// Each stem names two objects, one ending in Gold and one in Silver, of which the theme shows
    /// one.
    /// </summary>
    private static readonly string[] Stems = { "Logo", "Settings", "Clicks", "Rate", "ScrollNote", "ScrollOctave", "ScrollNoteLeft", "ScrollOctaveLeft", "ScrollNoteRight", "ScrollOctaveRight", "Instrument", "Reverberation" };

    [Fact]
    public void FirstLaunchShowsThePrivacyNoticeOnAWhitePianoWithARedLine()
    {
        var rig = new SceneRig();
        rig.LaunchToPiano();

        Assert.True(rig.Shown("PrivacyModal"));
        Assert.Equal(0, rig.Ads.InterstitialShows);
        // Count stays at 100 until an interstitial falls due; the notice holds that back, so the
        // first launch leaves it untouched.
        Assert.Equal(100, Global.Count);
        AssertShownExactly(rig, Woods, "WoodWhiteUp", "WoodWhiteDown");
        AssertShownExactly(rig, Blocks, "BlockBrauL", "BlockBrauR");
        AssertShownExactly(rig, Lines, "LineRed");
        AssertShownExactly(rig, ThemeInstrumentMarks.Concat(BlackInstrumentMarks), "InstGrandGold");
        AssertShownExactly(rig, ThemeReverbMarks.Concat(BlackReverbMarks), "ReverbOffGold");
        // With no names after the group, all of it must be hidden: the grand piano has no extras.
        AssertShownExactly(rig, new[] { "RhodesDinamic", "GuitarDinamic" });
        // Pairs inside hidden controls count by their own state.
        foreach (var stem in Stems)
        {
            Assert.True(rig.Host.Find(stem + "Gold").ActiveSelf, stem + "Gold shown");
            Assert.False(rig.Host.Find(stem + "Silver").ActiveSelf, stem + "Silver hidden");
        }
        foreach (var hidden in new[] { "SignatureText", "SignatureColor", "SignatureTextColor", "ScrollDown", "ScrollLeft", "ScrollRight", "Help", "ExitModal", "RateModal" })
            Assert.False(rig.Shown(hidden), hidden + " hidden");
        Assert.Equal("0", rig.Host.TextOf("ClicksText"));
        Assert.Equal(rig.Piano.GoldColor, rig.Piano.ClicksText.Color);
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Pianoratecount));
        Assert.Equal(1, Global.RateCount);
        Assert.Equal(0, Global.InstrumentCount);
        // Single also checks that the launch created exactly one banner.
        Assert.False(rig.Ads.Banners.Single().IsShown);
    }

    [Fact]
    public void BrownSilverGuitarAndHallUseTheBlackMarksAndABlackCounter()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Wood", 1), ("Goldsilver", 1), ("Instrument", 2), ("Privacyfirst", 1)));
        rig.LaunchToPiano();
        // The reverberation choice is not among the stored values seeded above, so it is set in
        // memory and the scene entered again to apply it.
        Global.ReverberationGlobalCountTemp = 1; // chosen on the elements page
        rig.ReenterPiano();

        AssertShownExactly(rig, Woods, "WoodBrauUp", "WoodBrauDown");
        AssertShownExactly(rig, Blocks, "BlockWhiteL", "BlockWhiteR");
        AssertShownExactly(rig, new[] { "InstrumentGold", "InstrumentSilver" }, "InstrumentSilver");
        AssertShownExactly(rig, new[] { "ReverberationGold", "ReverberationSilver" }, "ReverberationSilver");
        AssertShownExactly(rig, ThemeInstrumentMarks.Concat(BlackInstrumentMarks), "InstAcousticBlack");
        AssertShownExactly(rig, ThemeReverbMarks.Concat(BlackReverbMarks), "ReverbHallBlack");
        AssertShownExactly(rig, new[] { "RhodesDinamic", "GuitarDinamic" }, "GuitarDinamic");
        Assert.Equal(new Color(0f, 0f, 0f, 1f), rig.Piano.ClicksText.Color);
        Assert.Equal(2, Global.InstrumentCount);
    }

    [Fact]
    public void DarkGoldElectricPianoLeavesTheOtherWoodAsTheSceneHasIt()
    {
        // Goldsilver is not stored, which leaves the theme at gold.
        var rig = new SceneRig(SceneRig.StoreWith(("Wood", 2), ("Instrument", 1), ("Privacyfirst", 1)));
        rig.LaunchToPiano();

        AssertShownExactly(rig, Woods, "WoodDarkUp", "WoodDarkDown");
        AssertShownExactly(rig, Blocks, "BlockDarkL", "BlockDarkR");
        // The theme-coloured variant: the black marks hidden, only the gold electric-piano mark shown.
        AssertShownExactly(rig, ThemeInstrumentMarks.Concat(BlackInstrumentMarks), "InstRhodesGold");
        AssertShownExactly(rig, new[] { "RhodesDinamic", "GuitarDinamic" }, "RhodesDinamic");
        Assert.Equal(rig.Piano.GoldColor, rig.Piano.ClicksText.Color);
    }

    [Fact]
    public void AnInstrumentOutsideTheDomainChangesNoMarkAndSilencesTheKeys()
    {
        // Instruments 0, 1 and 2 are the grand piano, the electric piano and the guitar; 5 is none
        // of them.
        var rig = new SceneRig(SceneRig.StoreWith(("Instrument", 5), ("Privacyfirst", 1)));
        // The boot is done by hand instead of with LaunchToPiano, because the clips must be
        // replaced after the splash has started the audio controller and before the piano is
        // entered.
        rig.Host.Boot(SceneNames.Splash);
        // Named clips on one key in all six sets, so that any play would show.
        var key = KeyTable.ByName("FourA");
        for (int set = 0; set < 6; set++)
            AudioController.acInstance!.SetClip(set, key.Index, new AudioClip("set" + set));
        rig.Host.StepUntil(() => rig.SceneName == SceneNames.GamePiano, maxFrames: 600);
        rig.Host.Step();

        Assert.Equal(5, Global.InstrumentCount);
        // As the scene has them: the gold grand-piano mark, no extras; the black marks hidden on white wood.
        AssertShownExactly(rig, ThemeInstrumentMarks.Concat(BlackInstrumentMarks), "InstGrandGold");
        AssertShownExactly(rig, new[] { "RhodesDinamic", "GuitarDinamic" });

        rig.Host.Audio.Clear();
        rig.Host.Press(0, rig.Host.Find("FourA"));
        rig.Host.Release(0);
        Assert.Empty(rig.Host.Audio.Played);
        // The press still earns its coin though it makes no sound.
        Assert.Equal(1, Global.ClicksCount);

        // The same key with the grand piano sounds its dry clip.
        rig.Store.SetInt("Instrument", 0);
        // The new instrument is taken up only when the scene starts, so changing the store is not
        // enough.
        rig.ReenterPiano();
        rig.Host.Press(0, rig.Host.Find("FourA"));
        // The clip is heard on the press; no release is needed.
        Assert.Equal(new[] { "set0" }, rig.Host.Audio.PlayedNames);
    }

    /// <summary>
    /// The array gives the shows added by each entry, not the running total: 1, 0, 0, 1, 0, 0, 1
    /// means totals of 1, 1, 1, 2, 2, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { 1, 0, 0, 1, 0, 0, 1 })]
    [InlineData(false, false, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(true, true, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void TheInterstitialComesAtTheFirstEntryThenEveryThird(bool privacyAccepted, bool adsLocked, int[] expectedShows)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", privacyAccepted ? 1 : 0), ("Allkeyslock", adsLocked ? 1 : 0)));
        var shows = new List<int>();
        int before = 0;
        for (int entry = 0; entry < expectedShows.Length; entry++)
        {
            // While the notice is up it blocks the settings button; the scene is entered again directly.
            if (entry == 0)
                rig.LaunchToPiano();
            else if (privacyAccepted)
                VisitSettingsAndReturn(rig);
            else
                rig.ReenterPiano();
            shows.Add(rig.Ads.InterstitialShows - before);
            before = rig.Ads.InterstitialShows;
        }
        Assert.Equal(expectedShows, shows);
        // Entries that may not show an ad do not move the count either, so it is still at its
        // starting value after all seven.
        if (!privacyAccepted || adsLocked)
            Assert.Equal(100, Global.Count);
    }

    [Fact]
    public void AcceptingTheNoticeStartsTheHelpAndTheAdWaitsForTheNextEntry()
    {
        var rig = new SceneRig();
        rig.LaunchToPiano();
        rig.Host.Click(rig.Host.Find("AcceptPrivacy"));

        Assert.False(rig.Shown("PrivacyModal"));
        Assert.True(rig.Shown("Help"));
        Assert.Equal(1, Global.HelpCount);
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Privacyfirst));
        // Accepting only lifts the block: the ad belongs to an entry of the scene, and this one
        // has already happened.
        Assert.Equal(0, rig.Ads.InterstitialShows);

        // A tap anywhere dismisses the help.
        rig.Host.Click(rig.Host.Find("Dismiss"));
        Assert.False(rig.Shown("Help"));

        VisitSettingsAndReturn(rig);
        Assert.Equal(1, rig.Ads.InterstitialShows);
        // The show brings Count from 100 to 1, from where the next three entries are counted.
        Assert.Equal(1, Global.Count);
    }

    [Fact]
    public void AnInterstitialNotLoadedRestartsTheCadenceAndAsksForAnother()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1)));
        // Set before the launch, because the fake network reads it when an ad is loaded and the
        // splash loads the first one.
        rig.Ads.InterstitialsLoad = false;
        rig.LaunchToPiano();
        Assert.Equal(0, rig.Ads.InterstitialShows);
        // The same value as after a shown ad: a failed try uses up its turn instead of being
        // repeated at the next entry.
        Assert.Equal(1, Global.Count);
        Assert.Equal(2, rig.Ads.Interstitials.Count); // the splash's and the next one
    }

    [Fact]
    public void ThePrivacyPolicyButtonOpensTheConfiguredPage()
    {
        var rig = new SceneRig();
        rig.LaunchToPiano();
        rig.Host.Click(rig.Host.Find("ReadPrivacy"));
        Assert.Equal(new[] { "https://tessaro.test/privacy-policy/" }, rig.Host.Platform.OpenedUrls);
        // Reading the policy is not accepting it, so the notice stays up.
        Assert.True(rig.Shown("PrivacyModal"));
    }

    [Theory]
    [InlineData(0, "LineRed")]
    [InlineData(1, "LineBlue")]
    [InlineData(2, "LineGreen")]
    [InlineData(3, "LineYellow")]
    [InlineData(4, "LineDarkgray")]
    public void TheStoredLineColourShowsItsLine(int colorstyle, string line)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Colorstyleselect", colorstyle), ("Privacyfirst", 1)));
        rig.LaunchToPiano();
        AssertShownExactly(rig, Lines, line);
    }

    [Theory]
    [InlineData(1, 0, "SignatureText")]
    [InlineData(2, 0, "SignatureColor,SignatureTextColor")]
    [InlineData(0, 1, "ScrollDown,ScrollLeft,ScrollRight,ScrollNoteDown,ScrollNoteLeft,ScrollNoteRight")]
    [InlineData(0, 2, "ScrollDown,ScrollLeft,ScrollRight,ScrollOctaveDown,ScrollOctaveLeft,ScrollOctaveRight")]
    public void NoteLabelsAndScrollControlsFollowTheRunsChoices(int labels, int scroll, string shown)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1)));
        rig.LaunchToPiano();
        // Both choices live in Global rather than in the seeded store, so they are set after the
        // launch and applied by the entry that follows.
        Global.SignatureGlobalCountTemp = labels;
        Global.ScrollGlobalCountTemp = scroll;
        rig.ReenterPiano();
        var all = new[] { "SignatureText", "SignatureColor", "SignatureTextColor", "ScrollDown", "ScrollLeft", "ScrollRight", "ScrollNoteDown", "ScrollNoteLeft", "ScrollNoteRight", "ScrollOctaveDown", "ScrollOctaveLeft", "ScrollOctaveRight" };
        // Names in all that the row leaves out must be hidden, so scrolling by notes fails if an
        // octave control shows as well, and the other way round.
        AssertShownExactly(rig, all, shown.Split(','));
    }

    /// <summary>
    /// Enters the piano again through the settings and back buttons. The privacy notice must be
    /// down, since it blocks the settings button. The page opened depends on the bookmark, so only
    /// the start of its name is checked.
    /// </summary>
    internal static void VisitSettingsAndReturn(SceneRig rig)
    {
        rig.Host.Click(rig.Host.Find("SettingsButton"));
        Assert.StartsWith("Scenes/Settings", rig.SceneName);
        rig.Host.Step();
        rig.Host.Click(rig.Host.Find("BackButton"));
        Assert.Equal(SceneNames.GamePiano, rig.SceneName);
        rig.Host.Step();
    }

    /// <summary>
    /// Compares the shown state of every object in names with the expected one in a single
    /// assertion, so a failure lists the whole group. Names must not repeat, as ToDictionary throws
    /// on a duplicate key, and shown must be drawn from names, since only those are looked at.
    /// </summary>
    internal static void AssertShownExactly(SceneRig rig, IEnumerable<string> names, params string[] shown)
    {
        var expected = names.ToDictionary(n => n, shown.Contains);
        var actual = names.ToDictionary(n => n, rig.Shown);
        Assert.Equal(expected, actual);
    }

    // How the app ends: the window closed (the quit step alone stores) or quit from the exit dialog.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuittingStoresTheBalanceEarnedSinceTheLastStore(bool requested)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1), ("Coin", 40)));
        rig.LaunchToPiano();
        foreach (var key in new[] { "FourC", "FourCD", "SixA" })
            rig.Host.Click(rig.Host.Find(key));
        // Nothing has been stored yet, so the single write of 43 found at the end (40 stored plus
        // 3 presses) comes from quitting.
        Assert.Empty(rig.WritesOf(PrefKeys.Coin));

        if (requested)
        {
            // This path is given a step before HasQuit is checked, while Game.Quit below is
            // checked straight after the call.
            Tessaro.Engine.App.Quit();
            rig.Host.Step();
        }
        else
        {
            rig.Game.Quit();
        }

        Assert.True(rig.Game.HasQuit);
        Assert.Equal(new[] { 43 }, rig.WritesOf(PrefKeys.Coin));
    }

    [Fact]
    public void EveryStartOfTheMainSceneHidesTheBannerASettingsPageShowed()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1)));
        rig.LaunchToPiano();
        var banner = rig.Ads.Banners.Single();
        // Two rounds on the same banner show that each start hides it, not just the first one
        // after the launch.
        for (int visit = 0; visit < 2; visit++)
        {
            Admanager.instance!.ShowBanner(); // what every settings page does when it starts
            Assert.True(banner.IsShown);
            rig.ReenterPiano();
            Assert.False(banner.IsShown);
        }
    }
}
