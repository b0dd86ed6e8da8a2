/*
 * Drives the playing settings page through a headless run of the app and checks what it shows,
 * stores and sends to the sound. Each test builds its own SettingsRig, which resets the static
 * Global state, so any Global value a test needs is set after the rig exists. Open loads a scene
 * and runs two frames, Click presses an object and runs one more, and results are then read from
 * the scene, the in-memory store or the game's services. Raw Press, Slide and Release calls need a
 * Step of their own before the outcome is checked.
 */
using System.Numerics;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Scenes;
using Tessaro.Settings;
using Tessaro.State;

namespace Tessaro.Tests.Settings;

/// <summary>The Playing page: reached from every page, free, and stored across runs.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayingPageTests
{
    [Theory]
    [InlineData("Scenes/SettingsOne", 0)]
    [InlineData("Scenes/SettingsTwo", 1)]
    [InlineData("Scenes/SettingsThree", 2)]
    [InlineData("Scenes/SettingsFour", 3)]
    public void ThePlayingTabOpensThePageFromEveryPageAndKeepsTheShopBookmark(string from, int bookmark)
    {
        using var rig = new SettingsRig();
        // Set after the rig is built, because its constructor resets Global, and before Open, so
        // the page starts with this bookmark.
        Global.BookMarks = bookmark;
        rig.Open(from);
        // Counted after Open so that the difference below is the tab's own click sound and nothing
        // played earlier.
        int clicks = rig.Clicks;
        rig.Click("TabPlaying");
        Assert.Equal(SceneNames.SettingsFive, rig.Scene);
        Assert.Equal(clicks + 1, rig.Clicks);
        Assert.Equal(bookmark, Global.BookMarks);
        // The Playing page's own tab does nothing; the others lead back, as on every page.
        Assert.False(rig.Host.Find("TabPlaying").HitTarget);
        rig.Click("TabMore");
        Assert.Equal(SceneNames.SettingsThree, rig.Scene);
        // Opening the Playing page left the bookmark alone, but a visit to SettingsThree sets it
        // to that page's own index: a row starting at 0 stays 0 through the first click and
        // becomes 2 here.
        Assert.Equal(2, Global.BookMarks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheThemesHalfShows(bool gold)
    {
        using var rig = new SettingsRig(gold: gold);
        rig.Open(SceneNames.SettingsFive);
        // Gold and silver objects are checked as opposites, across different controls, so a
        // control that showed both halves or the wrong one would fail in one of the two rows.
        Assert.Equal(gold, rig.Shown("PlayingGold"));
        Assert.Equal(!gold, rig.Shown("PlayingSilver"));
        Assert.Equal(gold, rig.Shown("VolumeFillGold"));
        Assert.Equal(!gold, rig.Shown("KeyVelocityFillSilver"));
    }

    [Fact]
    public void TheSwitchesStoreTheirSettingsAndShowThem()
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsFive);
        Assert.False(rig.Shown("DampersOn"));
        rig.Click("DampersSwitch");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Dampers));
        Assert.True(rig.Shown("DampersOn"));
        // Two clicks bring the switch back to off, which shows that it toggles rather than just
        // switching on.
        rig.Click("TouchSwitch");
        rig.Click("TouchSwitch");
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Touchvelocity));
        // Coming back, the page shows what is stored.
        rig.Open(SceneNames.SettingsFive);
        Assert.True(rig.Shown("DampersOn"));
        Assert.False(rig.Shown("TouchOn"));

        // The key letters are on until switched off; off, the piano shows them only once typed.
        Assert.True(rig.Shown("KeymapOn"));
        rig.Click("KeymapSwitch");
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Keymap));
        // GetInt also gives 0 for a key that was never written, so the visible "Off" is what
        // confirms that the switch really changed.
        Assert.Equal("Off", rig.Host.TextOf("KeymapState"));
        rig.Open(SceneNames.GamePiano);
        // Extra frames let the piano scene settle before its key letters are looked up; the same
        // wait is used for the on case, so the two results differ by the stored setting alone.
        rig.Host.Step(3);
        Assert.False(rig.Host.Find("KeyLetters").ActiveSelf);
        rig.Open(SceneNames.SettingsFive);
        rig.Click("KeymapSwitch");
        rig.Open(SceneNames.GamePiano);
        rig.Host.Step(3);
        Assert.True(rig.Host.Find("KeyLetters").ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 100)]
    [InlineData(1.4f, 100)] // dragged past the end
    public void DraggingTheVolumeMovesTheSoundAtOnceAndStoresItOnLettingGo(float along, int volume)
    {
        using var rig = new SettingsRig();
        rig.Open(SceneNames.SettingsFive);
        var track = rig.Host.Find("VolumeSlider");
        var r = track.WorldRect;
        // The press lands at 80% of the track, a place no row ends at, so the slide has to move
        // the value. For along = 0.5 the volume goes from about 80 to 50, and 1.4 is held at 100.
        rig.Host.Press(1, new Vector2(r.X + r.Width * 0.8f, r.Center.Y));
        rig.Host.Slide(1, new Vector2(r.X + r.Width * along, r.Center.Y + 1.5f)); // off the track, still held
        Assert.Equal(PlayingSettings.VolumeGain(volume), rig.Host.Audio.Volume, 4);
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Volume)); // not yet stored
        // GetInt gives 0 for a missing key, which in the row expecting volume 0 would look like a
        // finished save. Checking for the key itself proves that nothing was written while the
        // finger was down.
        Assert.False(rig.Prefs.Values.ContainsKey(PrefKeys.Volume));
        rig.Host.Release(1);
        // The release is acted on during a frame, so the store and the label are read after this
        // step.
        rig.Host.Step();
        Assert.Equal(volume, rig.Prefs.GetInt(PrefKeys.Volume));
        Assert.Equal(volume.ToString(), rig.Host.Find("VolumeValue").GetComponent<Tessaro.Engine.Graphics.Text>()!.Value);
    }

    [Fact]
    public void TheDevicesListedAreThoseConnectedOrItSaysThereIsNoSequencer()
    {
        using var rig = new SettingsRig();
        // Resolved from the running game's services, so devices added here are the ones the page
        // lists; each change needs one Step to reach the text.
        var devices = rig.Host.Game.Services.Resolve<MidiDevices>();
        rig.Open(SceneNames.SettingsFive);
        var text = rig.Host.Find("MidiDevices").GetComponent<Tessaro.Engine.Graphics.Text>()!;
        Assert.Equal(SettingsFive.NoSequencer, text.Value);
        devices.Add("Stage Piano MIDI 1");
        rig.Host.Step();
        Assert.Equal("Stage Piano MIDI 1", text.Value);
        devices.Add("Pad Controller 2");
        rig.Host.Step();
        Assert.Equal("Stage Piano MIDI 1\nPad Controller 2", text.Value);
        // Four devices are now connected, which gives the first name and 4 - 1 = 3 others in the
        // shortened form.
        devices.Add("Drum Kit 3");
        devices.Add("Wind Controller 4");
        rig.Host.Step();
        // More than two: the first, and how many others, so the list stays on its row.
        Assert.Equal("Stage Piano MIDI 1\nand 3 more", text.Value);
        foreach (var name in devices.Connected)
            devices.Remove(name);
        rig.Host.Step();
        Assert.Equal(SettingsFive.NoSequencer, text.Value);
    }
}
