/*
 * Checks which style, element and instrument the settings pages mark as chosen, and where each
 * choice is kept. Styles and instruments go to the preference store and outlast the run, while
 * element choices live in three Global counters and are gone at the next start. Tests prepare the
 * store before building the SettingsRig, but set Global values after it, because its constructor
 * resets them, and before Open, because the page reads them as it starts. The two ShownMarkers
 * helpers turn the visible markers into a list of numbers, so one comparison proves both which
 * marks show and that no other one does.
 */
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Tests.Settings;

/// <summary>
/// Shares its collection with the other settings tests that change Global, which keeps xUnit from
/// running them at the same time.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SelectionTests
{
    [Fact]
    public void AFreshInstallShowsStyleZeroChosenAndEveryOtherStyleCovered()
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsOne);
        // The count covers markers 0 to 19, so the single 0 also proves that the other nineteen
        // are hidden.
        Assert.Equal(new[] { 0 }, ShownMarkers(rig, "ColorStyleSelect", 20));
        // Styles 1 to 4 are covered by a video overlay and 5 to 19 by a sale overlay; style 0 is
        // free and has neither checked here.
        for (int n = 1; n <= 4; n++)
            Assert.True(rig.Shown("ColorStyleWatch" + n));
        for (int n = 5; n <= 19; n++)
            Assert.True(rig.Shown("ColorStyleSale" + n));
        Assert.True(Global.VideoWatchColorStyle1 && Global.VideoWatchColorStyle4);
    }

    [Fact]
    public void ChoosingStyle13StoresTheDarkFinishAndTheYellowLineAndKeepsTheMark()
    {
        var prefs = new MemoryPreferenceStore();
        // Style 13 has to be owned beforehand, or its sale overlay would take the press meant for
        // the style button.
        prefs.SetInt("Colorstyle13", 1);
        using var rig = new SettingsRig(prefs);
        rig.Open(SceneNames.SettingsOne);
        Assert.False(rig.Shown("ColorStyleSale13"));
        prefs.Writes.Clear();
        prefs.Changes.Clear();

        rig.Click("ColorStyle13");

        // Two keys together name one style: 3 and 2 give 13 as 2 × 5 + 3. That agrees with the
        // domain rows further down, where 4 is the last valid Colorstyleselect and 3 the last
        // valid Wood, making twenty styles.
        Assert.Equal(new[] { ("Colorstyleselect", 3), ("Wood", 2) }, prefs.Writes);
        Assert.Equal(new[] { ("Colorstyleselect", 3), ("Wood", 2) }, Assert.Single(prefs.Changes)); // never half of one style and half of another
        Assert.Equal(new[] { 13 }, ShownMarkers(rig, "ColorStyleSelect", 20));
        Assert.Equal(1, rig.Clicks);

        rig.Click("TabStyles");
        Assert.Equal(new[] { 13 }, ShownMarkers(rig, "ColorStyleSelect", 20));
    }

    [Fact]
    public void AStyleUnlockedByAVideoLosesItsOverlayOnTheNextFrameAndOnLaterVisits()
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsOne);
        Assert.True(rig.Shown("ColorStyleWatch3"));

        // What the rewarded-video controller does when the video for style 3 pays out.
        rig.Prefs.SetInt("Colorstyle3", 1);
        // The key is what outlasts the run, while the flag in Global is what the open page goes
        // by. Opening the page with a stored 1 clears the flag, so both are set here as they would
        // stand after a payout.
        Global.VideoWatchColorStyle3 = false;
        rig.Host.Step();
        Assert.False(rig.Shown("ColorStyleWatch3"));
        Assert.True(rig.Shown("ColorStyleWatch2"));

        rig.Click("TabStyles");
        Assert.False(rig.Shown("ColorStyleWatch3"));
        Assert.False(Global.VideoWatchColorStyle3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWatchOverlayAsksForTheVideoOfItsStyleAndWithoutOneShowsTheNoInternetDialog(bool offline)
    {
        using var rig = new SettingsRig(offline: offline);
        rig.Open(SceneNames.SettingsOne);
        // Waits longer than the 0.05 seconds the rig's ads take to load by default, so in the
        // online row a video is ready when the overlay is pressed.
        rig.Host.Advance(0.2f);

        rig.Click("ColorStyleWatch2");

        // With a video the request waits for it; without one it ends with the dialog.
        Assert.Equal(!offline, Global.RewardedOpenTwo);
        // Style 2's request must not raise the flag of another one.
        Assert.False(Global.RewardedOpenOne || Global.RewardedClicks);
        Assert.Equal(offline, rig.Shown("NoInternetModal"));
        Assert.Equal(!offline, rig.Host.Game.Find("AdRewardedVideo") != null);
        // The covered style's own button never heard the press.
        Assert.False(rig.Prefs.Has("Colorstyleselect"));
    }

    // The run starts with the last element of every group chosen, so that any choice moves a
    // mark; the row gives the three choices expected after the click and the marks then shown.
    [Theory]
    [InlineData(0, 0, 1, 2, new[] { 0, 4, 9 })]
    [InlineData(1, 1, 1, 2, new[] { 1, 4, 9 })]
    [InlineData(2, 2, 1, 2, new[] { 2, 4, 9 })]
    [InlineData(3, 2, 0, 2, new[] { 2, 3, 9 })]
    [InlineData(4, 2, 1, 2, new[] { 2, 4, 9 })]
    [InlineData(7, 2, 1, 0, new[] { 2, 4, 7 })]
    [InlineData(8, 2, 1, 1, new[] { 2, 4, 8 })]
    [InlineData(9, 2, 1, 2, new[] { 2, 4, 9 })]
    public void SelectingAnElementSetsItsGroupForThisRunAndMovesOnlyThatGroupsMark(int element, int scroll, int reverb, int labels, int[] marks)
    {
        var prefs = new MemoryPreferenceStore();
        // Elements 1, 2, 4, 8 and 9 are marked as bought so that no sale overlay covers their
        // tiles; 0, 3 and 7, the zero choices of their groups, need no purchase.
        foreach (var k in new[] { "Element1", "Element2", "Element4", "Element8", "Element9" })
            prefs.SetInt(k, 1);
        using var rig = new SettingsRig(prefs);
        // Values 2, 1 and 2 put the marks on 2, 4 and 9. Elements 0 to 2 set the scroll value, 3
        // and 4 the reverberation and 7 to 9 the labels, so clicking 7 turns the labels from 2 to
        // 0 and moves 9 to 7, leaving 2 and 4.
        Global.ScrollGlobalCountTemp = 2;
        Global.ReverberationGlobalCountTemp = 1;
        Global.SignatureGlobalCountTemp = 2;
        rig.Open(SceneNames.SettingsTwo);
        prefs.Writes.Clear();

        rig.Click("ElementTile" + element);

        Assert.Equal((scroll, reverb, labels), (Global.ScrollGlobalCountTemp, Global.ReverberationGlobalCountTemp, Global.SignatureGlobalCountTemp));
        Assert.Equal(marks, ShownMarkers(rig, "ElementSelect", 0, 1, 2, 3, 4, 7, 8, 9));
        // Element choices belong to the run alone, so selecting one must not touch the store.
        Assert.Empty(prefs.Writes);
        Assert.Equal(1, rig.Clicks);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SelectingAnInstrumentStoresItForTheNextStartOfThePiano(int instrument)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Instrument1", 1);
        prefs.SetInt("Instrument2", 1);
        // Starts from a different instrument than the one about to be clicked, so the stored value
        // and the mark both have to change.
        prefs.SetInt("Instrument", instrument == 0 ? 2 : 0);
        using var rig = new SettingsRig(prefs);
        // A value that no tile would set, so finding 7 again below proves that choosing an
        // instrument leaves the running piano's count alone.
        Global.InstrumentCount = 7;
        rig.Open(SceneNames.SettingsFour);

        rig.Click("InstrumentTile" + instrument);

        Assert.Equal(instrument, prefs.GetInt("Instrument"));
        Assert.Equal(new[] { instrument }, ShownMarkers(rig, "InstrumentSelect", 3));
        Assert.Equal(7, Global.InstrumentCount);
        // Leaving for another page and returning rebuilds the marks, which then have to come from
        // the stored value.
        rig.Click("TabMore");
        rig.Click("TabInstruments");
        Assert.Equal(new[] { instrument }, ShownMarkers(rig, "InstrumentSelect", 3));
    }

    // Out-of-domain values: each reader leaves its objects as the scene built them. Each row has
    // a control row with an in-domain value that does change the object.
    [Theory]
    [InlineData("Scenes/SettingsOne", "Colorstyle7", 2, "ColorStyleSale7", true)]
    [InlineData("Scenes/SettingsOne", "Colorstyle7", 1, "ColorStyleSale7", false)]
    [InlineData("Scenes/SettingsOne", "Colorstyle19", -1, "ColorStyleSale19", true)]
    [InlineData("Scenes/SettingsOne", "Colorstyleselect", 5, "ColorStyleSelect0", true)]
    [InlineData("Scenes/SettingsOne", "Colorstyleselect", 4, "ColorStyleSelect0", false)]
    [InlineData("Scenes/SettingsOne", "Wood", 4, "ColorStyleSelect0", true)]
    [InlineData("Scenes/SettingsOne", "Wood", -1, "ColorStyleSelect0", true)]
    [InlineData("Scenes/SettingsOne", "Wood", 3, "ColorStyleSelect0", false)]
    [InlineData("Scenes/SettingsTwo", "Element9", 3, "ElementSale9", true)]
    [InlineData("Scenes/SettingsTwo", "Element2", 1, "ElementSale2", false)]
    [InlineData("Scenes/SettingsFour", "Instrument", 3, "InstrumentSelect0", true)]
    [InlineData("Scenes/SettingsFour", "Instrument", 1, "InstrumentSelect0", false)]
    [InlineData("Scenes/SettingsFour", "Instrument2", 7, "InstrumentSale2", true)]
    [InlineData("Scenes/SettingsFour", "Instrument2", 1, "InstrumentSale2", false)]
    public void StoredValuesOutsideTheirDomainLeaveTheObjectAsBuilt(string page, string key, int value, string obj, bool shown)
    {
        var prefs = new MemoryPreferenceStore();
        // An unlock key counts as bought at exactly 1, so Colorstyle7 = 2 keeps the sale overlay
        // while 1 removes it. For a choice key, Instrument = 3 leaves the built mark on 0 while 1
        // moves it away.
        prefs.SetInt(key, value);
        using var rig = new SettingsRig(prefs);
        rig.Open(page);
        Assert.Equal(shown, rig.Shown(obj));
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    public void AVideoUnlockKeyOutsideItsDomainLeavesTheFlagAsItWas(int stored, bool before, bool after)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Colorstyle3", stored);
        using var rig = new SettingsRig(prefs);
        // Set between the rig's reset and Open. A stored 0 turns the flag on and 1 turns it off,
        // so those rows start from the opposite value to make the change visible; a stored 2 is
        // tried from both sides and changes neither.
        Global.VideoWatchColorStyle3 = before;
        rig.Open(SceneNames.SettingsOne);
        Assert.Equal(after, Global.VideoWatchColorStyle3);
        Assert.Equal(after, rig.Shown("ColorStyleWatch3"));
    }

    // Run choices (labels, reverb, scroll) with one outside its range: that group keeps the
    // marks the scene builds (its "off" element), the others follow their value.
    [Theory]
    [InlineData(3, 1, 2, new[] { 2, 4, 7 })]
    [InlineData(1, 2, 1, new[] { 1, 3, 8 })]
    [InlineData(2, 1, -1, new[] { 0, 4, 9 })]
    public void ARunChoiceOutsideItsRangeLeavesOnlyThatGroupsMarksAsBuilt(int labels, int reverb, int scroll, int[] marks)
    {
        using var rig = new SettingsRig();
        // In the first row labels = 3 is out of range, so that group keeps its built mark 7, while
        // reverberation 1 gives 4 and scroll 2 gives 2. No element is bought in this store, so the
        // marks follow the run values and not ownership.
        Global.SignatureGlobalCountTemp = labels;
        Global.ReverberationGlobalCountTemp = reverb;
        Global.ScrollGlobalCountTemp = scroll;
        rig.Open(SceneNames.SettingsTwo);
        Assert.Equal(marks, ShownMarkers(rig, "ElementSelect", 0, 1, 2, 3, 4, 7, 8, 9));
    }

    /// <summary>
    /// Tests the markers from 0 up to count - 1 and returns the visible ones in ascending order,
    /// the order the expected arrays use.
    /// </summary>
    private static int[] ShownMarkers(SettingsRig rig, string stem, int count) =>
        Enumerable.Range(0, count).Where(i => rig.Shown(stem + i)).ToArray();

    /// <summary>
    /// Tests just the listed numbers, for markers with gaps such as the elements, and keeps their
    /// order. A call with a single number binds to the count overload above, so passing 3 means
    /// markers 0, 1 and 2; to ask about marker 3 alone, pass an array.
    /// </summary>
    private static int[] ShownMarkers(SettingsRig rig, string stem, params int[] numbers) =>
        numbers.Where(i => rig.Shown(stem + i)).ToArray();
}
