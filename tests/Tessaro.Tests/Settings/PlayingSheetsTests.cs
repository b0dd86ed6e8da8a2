/*
 * Checks the Playing page's three sheets by clicking and dragging in a headless run and reading
 * the preference store after each control. Each test opens the page and, where needed, picks a
 * sheet with its chip, since the first sheet shows in a new run. Drag and TextOf wrap the repeated
 * slider gesture and label lookup. Values pushed past an end must stop at that end, and the split
 * point's choice is followed into the piano scene.
 */
using System.Numerics;
using Tessaro.Engine.Graphics;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Tests.Settings;

/// <summary>The Playing page's sheets: the chips that choose one, and the metronome's and the transposition and split's controls, each stored at once.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayingSheetsTests
{
    [Fact]
    public void EachChipShowsItsSheetAloneAndThePageOpensOnTheLastOneShown()
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsFive);
        Assert.True(rig.Shown("VolumeSlider"));
        Assert.False(rig.Shown("MetronomeSheet"));
        rig.Click("Sheet1");
        Assert.True(rig.Shown("MetronomeSheet"));
        Assert.False(rig.Shown("VolumeSlider"));
        Assert.False(rig.Shown("SplitSheet"));
        Assert.True(rig.Shown("MetronomeTitle0Gold"));
        Assert.False(rig.Shown("SplitTitle0Gold"));
        rig.Click("Sheet2");
        Assert.True(rig.Shown("SplitSheet"));
        Assert.False(rig.Shown("MetronomeSheet"));
        // Opening the scene again builds the page anew, so the sheet still showing proves that the
        // choice lives outside the page's own objects.
        rig.Open(SceneNames.SettingsFive);
        Assert.True(rig.Shown("SplitSheet"));
        Assert.False(rig.Shown("VolumeSlider"));
    }

    [Fact]
    public void TheMetronomesControlsStoreItsStateTempoBarAndVolume()
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsFive);
        rig.Click("Sheet1");
        Assert.Equal("120", TextOf(rig, "TempoValue"));
        rig.Click("MetronomeSwitch");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Metronome));
        Assert.True(rig.Shown("MetronomeOn"));
        rig.Click("Bar6");
        Assert.Equal(6, rig.Prefs.GetInt(PrefKeys.Metronomebeats));
        // Dragging to 120% of the track's width goes past its right end, so the stored tempo stops
        // at the maximum, 300.
        Drag(rig, "TempoSlider", 1.2f);
        Assert.Equal(300, rig.Prefs.GetInt(PrefKeys.Metronometempo));
        Drag(rig, "ClickVolumeSlider", 0.5f);
        Assert.Equal(50, rig.Prefs.GetInt(PrefKeys.Metronomevolume));
        rig.Click("MetronomeSwitch");
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Metronome));
        Assert.False(rig.Shown("MetronomeOn"));
    }

    [Theory]
    [InlineData(false, 0)] // nothing bought: the grand piano is all there is
    [InlineData(true, 2)]  // the guitar bought: the next instrument owned
    public void TheTranspositionAndSplitControlsStayInRangeAndOfferOnlyInstrumentsOwned(bool guitarOwned, int second)
    {
        // The guitar's purchase has to be in the store before the rig opens the page, because the
        // page offers instruments by what is owned.
        var prefs = new Tessaro.Engine.Storage.MemoryPreferenceStore();
        if (guitarOwned)
            prefs.SetInt(PrefKeys.Instrument2, 1);
        using var rig = new SettingsRig(prefs);
        rig.Open(SceneNames.SettingsFive);
        rig.Click("Sheet2");
        // Two clicks more than the range allows: the value climbs to 12 and the last two change
        // nothing. The octave loop below does the same, with five clicks stopping at -3.
        for (int i = 0; i < 14; i++)
            rig.Click("TransposeUp");
        Assert.Equal(12, rig.Prefs.GetInt(PrefKeys.Transpose));
        Assert.Equal("+12", TextOf(rig, "TransposeValue"));
        for (int i = 0; i < 5; i++)
            rig.Click("KeyOctaveDown");
        Assert.Equal(-3, rig.Prefs.GetInt(PrefKeys.Keyoctave));
        rig.Click("ModeLayer");
        Assert.Equal((int)SplitMode.Layer, rig.Prefs.GetInt(PrefKeys.Splitmode));
        // With instruments 0 and 2 owned, a step up from 0 passes over 1 and lands on 2; with
        // nothing bought it stays at 0.
        rig.Click("SecondUp");
        Assert.Equal(second, rig.Prefs.GetInt(PrefKeys.Layerinstrument));
        rig.Click("ModeSplit");
        // Layer and split keep their second instrument under separate keys, so split still starts
        // at 0 despite the step just made for layer. Going down from 0 wraps round to 2 when the
        // guitar is owned.
        rig.Click("SecondDown");
        Assert.Equal(second, rig.Prefs.GetInt(PrefKeys.Splitinstrument));
        Assert.Equal(guitarOwned ? "Guitar" : "Grand piano", TextOf(rig, "SecondValue"));
        // The split point is chosen on the keys.
        rig.Click("ChooseSplit");
        rig.Host.Step(2);
        Assert.Equal(SceneNames.GamePiano, rig.Scene);
        // The request is held in a service of the game, not in the settings scene, so it is still
        // there after the piano has loaded.
        Assert.True(rig.Host.Game.Services.Resolve<PlayingChoices>().ChoosingSplit);
    }

    private static string TextOf(SettingsRig rig, string name) => rig.Host.Find(name).GetComponent<Text>()!.Value;

    /// <summary>
    /// Presses at 30% of the slider, slides to the given share of its width and lets go; a share
    /// above 1 ends beyond the right edge. The final Step lets the release be handled, so callers
    /// can read the store straight away.
    /// </summary>
    private static void Drag(SettingsRig rig, string slider, float along)
    {
        var r = rig.Host.Find(slider).WorldRect;
        rig.Host.Press(1, new Vector2(r.X + r.Width * 0.3f, r.Center.Y));
        rig.Host.Slide(1, new Vector2(r.X + r.Width * along, r.Center.Y));
        rig.Host.Release(1);
        rig.Host.Step();
    }
}
