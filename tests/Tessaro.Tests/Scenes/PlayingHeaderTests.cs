/*
 * Drives the main scene with key presses, clicks and direct preference writes, then reads the
 * header and the store to see that they agree. Each test launches its own SceneRig with
 * Privacyfirst stored as 1, the value that accepting the privacy notice leaves. The plate is read
 * after a host step, since a stored change needs a frame to reach it. The split choice is a flag
 * in the PlayingChoices service, which outlives a scene load and is acted on when the main scene
 * is entered again.
 */
using Tessaro.Engine.Graphics;
using Tessaro.Engine.Input;
using Tessaro.State;

namespace Tessaro.Tests.Scenes;

/// <summary>The main scene's playing controls: the header's plate and metronome button, and the "choose split" state.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayingHeaderTests
{
    [Fact]
    public void ThePlateShowsTheTranspositionWhileItIsNotZeroAndTheSplitOrLayer()
    {
        var rig = new SceneRig(SceneRig.StoreWith((PrefKeys.Privacyfirst, 1)));
        rig.LaunchToPiano();
        Assert.False(rig.Shown("PlayingStatus"));
        Ctrl(rig, Key.Up);
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Transpose));
        Assert.True(rig.Shown("PlayingStatus"));
        Assert.Equal("TRANSPOSE +1", Plate(rig));
        // From +1, two presses down pass through 0 to -1, and the press up that follows returns to
        // 0, where the plate hides again.
        Ctrl(rig, Key.Down);
        Ctrl(rig, Key.Down);
        Assert.Equal("TRANSPOSE -1", Plate(rig));
        Ctrl(rig, Key.Up);
        Assert.False(rig.Shown("PlayingStatus"));
        // Written straight to the store, with no key or button involved, so the step below is what
        // lets the plate notice it.
        rig.Store.SetInt(PrefKeys.Splitmode, (int)SplitMode.Layer);
        rig.Host.Step();
        Assert.Equal("LAYERED", Plate(rig));
        rig.Store.SetInt(PrefKeys.Splitmode, (int)SplitMode.Split);
        rig.Store.SetInt(PrefKeys.Splitpoint, 64);
        rig.Store.SetInt(PrefKeys.Transpose, -3);
        rig.Host.Step();
        // With a split as well, the word TRANSPOSE gives way to the bare number. Note 64 reads as
        // E4 because 60 is C4.
        Assert.Equal("-3 · SPLIT E4", Plate(rig));
    }

    [Fact]
    public void TheMetronomeButtonAndCtrlMStoreItOnAndOffAndTheButtonShowsTheTempoAndBar()
    {
        var rig = new SceneRig(SceneRig.StoreWith((PrefKeys.Privacyfirst, 1), (PrefKeys.Metronometempo, 96), (PrefKeys.Metronomebeats, 6)));
        rig.LaunchToPiano();
        // Six stored beats are displayed as 6/8, after the tempo of 96.
        Assert.Equal("96 6/8", rig.Host.Find("MetronomeGold").FindChild("Tempo")!.GetComponent<Text>()!.Value);
        rig.Host.Click(rig.Host.Find("MetronomeButton"));
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Metronome));
        // The button took the stored value from 0 to 1 and the shortcut takes it back to 0, so
        // both work as toggles on one preference.
        Ctrl(rig, Key.M);
        Assert.Equal(0, rig.Store.GetInt(PrefKeys.Metronome));
    }

    [Fact]
    public void InTheChooseSplitStateTheKeyClickedIsTheSplitPointAndEscapeLeavesItAsItWas()
    {
        var rig = new SceneRig(SceneRig.StoreWith((PrefKeys.Privacyfirst, 1), (PrefKeys.Splitpoint, 55)));
        rig.LaunchToPiano();
        var choices = rig.Game.Services.Resolve<PlayingChoices>();
        Assert.False(rig.Shown("SplitMark"));

        // Escape ends the choice and opens no exit dialog; the next Escape does.
        choices.ChoosingSplit = true;
        rig.ReenterPiano();
        Assert.True(rig.Shown("Banner"));
        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        rig.Host.Step();
        Assert.False(rig.Shown("Banner"));
        Assert.False(rig.Shown("ExitModal"));
        Assert.False(choices.ChoosingSplit);
        // Cancelling keeps both the old point 55 and mode 0; a split must not be switched on by
        // leaving the choice.
        Assert.Equal(55, rig.Store.GetInt(PrefKeys.Splitpoint));
        Assert.Equal(0, rig.Store.GetInt(PrefKeys.Splitmode));
        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        Assert.True(rig.Shown("ExitModal"));

        // Chosen: the key clicked, the keys split from it, marked on the keyboard.
        choices.ChoosingSplit = true;
        rig.ReenterPiano();
        // FourE is note 64, different from the stored 55, so the assertion below cannot pass on
        // the old value.
        rig.Host.Click(rig.Host.Find("FourE"));
        rig.Host.Step();
        Assert.Equal(64, rig.Store.GetInt(PrefKeys.Splitpoint));
        Assert.Equal((int)SplitMode.Split, rig.Store.GetInt(PrefKeys.Splitmode));
        Assert.False(choices.ChoosingSplit);
        Assert.True(rig.Shown("SplitMark"));
        var mark = rig.Host.Find("SplitMark").WorldRect;
        var key = rig.Host.Find("FourE").WorldRect;
        // The mark's centre has to fall within the width of the chosen key, whatever the exact
        // offset.
        Assert.InRange(mark.Center.X, key.X, key.X + key.Width);
        // The next click only plays.
        rig.Host.Click(rig.Host.Find("FourA"));
        Assert.Equal(64, rig.Store.GetInt(PrefKeys.Splitpoint));
    }

    private static string Plate(SceneRig rig) => rig.Host.Find("PlayingStatus").FindChild("Text")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Control goes down first and comes up last, so the key is pressed and released while the
    /// modifier is held. The closing step gives the header a frame to show the result.
    /// </summary>
    private static void Ctrl(SceneRig rig, Key key)
    {
        rig.Host.SetKey(Key.LeftControl, true);
        rig.Host.SetKey(key, true);
        rig.Host.SetKey(key, false);
        rig.Host.SetKey(Key.LeftControl, false);
        rig.Host.Step();
    }
}
