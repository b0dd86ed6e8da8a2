/*
 * Sends computer key events to a booted keyboard scene and checks which piano keys they strike,
 * release and label. A test boots a KeyboardScene, drives it through scene.Host, then reads the
 * outcome from the clips in TakePlayed, the pressed pictures behind Down, and the static Global
 * flags and coin count. TakePlayed hands over only the clips since its previous call, so where it
 * is called decides what a check sees. Global outlives a scene, which is why these tests belong to
 * the collection that does not run in parallel.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Tests.Keyboard;

/// <summary>Playing the keys in view from two rows of the computer keyboard.</summary>
[Collection(GameCollection.Name)]
public sealed class ComputerKeyboardTests
{
    // The keyboard at x 0 shows white keys 21 (A3) to 30 (C5); the bottom row starts at A3.
    [Theory]
    [InlineData(0, Key.Z, "ThreeA")]
    [InlineData(0, Key.S, "ThreeAB")]
    [InlineData(0, Key.X, "ThreeB")]
    [InlineData(0, Key.D, null)]
    [InlineData(0, Key.C, "FourC")]
    [InlineData(0, Key.F, "FourCD")]
    [InlineData(0, Key.M, "FourG")]
    [InlineData(0, Key.Comma, "FourA")]
    [InlineData(0, Key.Semicolon, null)]
    [InlineData(0, Key.Slash, "FiveC")]
    [InlineData(0, Key.A, null)]
    [InlineData(0, Key.Q, "FourA")]
    [InlineData(0, Key.D2, "FourAB")]
    [InlineData(0, Key.D3, null)]
    [InlineData(0, Key.E, "FiveC")]
    [InlineData(0, Key.RightBracket, "SixE")]
    [InlineData(0, Key.Equal, "SixDE")]
    [InlineData(0, Key.D1, null)]
    [InlineData(1, Key.Z, "ThreeB")]
    [InlineData(1, Key.S, null)]
    [InlineData(1, Key.D, "FourCD")]
    [InlineData(-21, Key.Z, "ZeroA")]
    [InlineData(-21, Key.S, "ZeroAB")]
    [InlineData(-22, Key.X, "ZeroB")]
    [InlineData(21, Key.Z, "SixA")]
    [InlineData(22, Key.Slash, "EightC")]
    [InlineData(22, Key.E, "EightC")]
    [InlineData(22, Key.R, null)]
    [InlineData(22, Key.D4, null)]
    [InlineData(22, Key.D2, "SevenAB")]
    public void TheRowsPlayTheKeysFromTheLeftmostWhiteKeyInView(int rightSteps, Key key, string? expected)
    {
        // Mode 1 moves one white key per step, and the expected names follow from the leftmost
        // one. At 1 step Z moves from ThreeA to ThreeB. The ends clamp: 22 steps left still put X
        // on ZeroB, and 22 steps right leave white key 42 (SixA) leftmost, so Slash, nine white
        // keys on, is 51, EightC, and R, one past it, plays nothing.
        var scene = Scrolled(1, rightSteps);
        scene.Host.SetKey(key, true);
        var played = scene.TakePlayed();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { "Grand" + expected }, played);
        // A computer key with no piano key under it must be silent and also earn no coin, which
        // the last line checks.
        if (expected != null)
            Assert.True(scene.Down(expected));
        scene.Host.SetKey(key, false);
        Assert.DoesNotContain(KeyTable.All, k => scene.Down(k.Name));
        // An absolute count, so it also relies on booting and scrolling having earned nothing.
        Assert.Equal(expected == null ? 0 : 1, Global.ClicksCount);
    }

    [Fact]
    public void AChordPressesAndReleasesEachKeyLikeFingers()
    {
        // With instrument 2 the clips are named "Acoustic..." and a release sounds "noise", which
        // makes releases countable below.
        var scene = KeyboardScene.Boot(prepare: () => Global.InstrumentCount = 2);
        // A minor triad A3 C4 E4 and the A4 above, struck in one frame.
        scene.Host.SetKeys(true, Key.Z, Key.C, Key.B, Key.Q);
        // Both sides are sorted because the order of notes struck in the same frame is not part of
        // the rule.
        Assert.Equal(new[] { "AcousticThreeA", "AcousticFourC", "AcousticFourE", "AcousticFourA" }.Order(), scene.TakePlayed().Order());
        Assert.Equal(4, Global.ClicksCount);
        Assert.True(Global.ThreeA && Global.FourC && Global.FourE && Global.FourA);
        Assert.True(scene.ShadowShown("ThreeA") && scene.ShadowShown("FourC") && scene.ShadowShown("FourE"));

        // Lifting one finger of the chord must raise only its own key; the others stay down.
        scene.Host.SetKey(Key.C, false);
        Assert.Equal(new[] { "noise" }, scene.TakePlayed());
        Assert.False(Global.FourC);
        Assert.False(scene.Down("FourC"));
        Assert.True(scene.Down("ThreeA") && scene.Down("FourE"));

        scene.Host.SetKeys(false, Key.Z, Key.B, Key.Q);
        // One noise for each key let go, even when three are released together.
        Assert.Equal(new[] { "noise", "noise", "noise" }, scene.TakePlayed());
        Assert.DoesNotContain(KeyTable.All, k => scene.Down(k.Name));
        Assert.DoesNotContain(KeyTable.White, k => KeyboardScene.Flag(k.Name));
        // Black keys have a null entry in Shadow, and the pattern passes over those.
        Assert.DoesNotContain(scene.View.Shadow, s => s is { ActiveSelf: true });
    }

    [Fact]
    public void AHeldKeyIsPressedOnceWhateverTheAutoRepeat()
    {
        var scene = KeyboardScene.Boot();
        scene.Host.SetKey(Key.V, true);
        scene.Host.Step(90); // held for a second and a half: the system would be repeating by now
        // A second key-down with no key-up between is what auto-repeat looks like. It must add
        // neither a clip nor a coin.
        scene.Host.SetKey(Key.V, true);
        Assert.Equal(new[] { "GrandFourD" }, scene.TakePlayed());
        Assert.Equal(1, Global.ClicksCount);
        Assert.True(scene.Down("FourD"));
        scene.Host.SetKey(Key.V, false);
        scene.Host.SetKey(Key.V, true);
        // After a real release the same key counts as a new press. The list holds no release
        // sound, since the default instrument lets go silently.
        Assert.Equal(new[] { "GrandFourD" }, scene.TakePlayed());
        Assert.Equal(2, Global.ClicksCount);
    }

    /// <summary>
    /// A held computer key stays tied to the piano key it struck. If the release looked the key up
    /// again after the scroll, Z would raise FourA and leave ThreeA drawn down with its flag set.
    /// </summary>
    [Fact]
    public void AKeyHeldWhileTheKeyboardScrollsReleasesTheKeyItPressed()
    {
        var scene = KeyboardScene.Boot(scrollMode: 2);
        scene.Host.SetKey(Key.Z, true);
        Assert.True(scene.Down("ThreeA"));
        scene.Host.SetKey(Key.Right, true); // the arrow keys drive the scroll: one octave up
        scene.Host.SetKey(Key.Right, false);
        // One octave is seven white keys of 1.28 units, 7 × 1.28 = 8.96, and the content moves
        // left to bring higher keys into view.
        Assert.Equal(-8.96f, scene.View.KeysContent.LocalPosition.X);
        Assert.True(scene.Down("ThreeA"));

        scene.Host.SetKey(Key.Z, false);
        Assert.False(scene.Down("ThreeA"));
        Assert.False(Global.ThreeA);
        scene.Host.SetKey(Key.Z, true);
        Assert.True(scene.Down("FourA"), "after the scroll Z plays an octave higher");
        // The letters follow the scroll at once: Z is now on FourA, and ThreeA, out of reach, has
        // an empty label.
        Assert.Equal("Z", scene.Host.TextOf("LetterFourA"));
        Assert.Equal("", scene.Host.TextOf("LetterThreeA"));
    }

    // "Keymap" 1 (or absent, or out of range) shows every key's letter from the start; 0 shows
    // them from the first computer key until the next pointer press.
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void LettersShowFromTheStartOrFromTheFirstComputerKey(int? keymap, bool fromStart)
    {
        var store = new MemoryPreferenceStore();
        // A null case writes nothing, so it tests the preference being absent.
        if (keymap is { } v)
            store.SetInt(PrefKeys.Keymap, v);
        var scene = KeyboardScene.Boot(store: store);
        var view = scene.View;
        Assert.Equal(fromStart, view.ComputerKeys.LettersShown);
        scene.Host.SetKey(Key.Z, true);
        scene.Host.SetKey(Key.Z, false);
        Assert.True(view.ComputerKeys.LettersShown);
        Assert.Equal("Z", scene.Host.TextOf("LetterThreeA"));
        Assert.Equal("S", scene.Host.TextOf("LetterThreeAB"));
        // Both rows reach the keys from A4 on: each shows one letter, the bottom row's.
        Assert.Equal(",", scene.Host.TextOf("LetterFourA"));
        // FiveC is reached by Slash and by E and shows the bottom row's letter; FiveD is reached
        // only by R from the top row.
        Assert.Equal("/", scene.Host.TextOf("LetterFiveC"));
        Assert.Equal("R", scene.Host.TextOf("LetterFiveD"));
        // ThreeG is the white key just left of the view, so no computer key reaches it.
        Assert.Equal("", scene.Host.TextOf("LetterThreeG"));

        scene.Host.Click(scene.Key("FourC"));
        // A pointer press hides the letters again only when the preference is 0; otherwise they
        // stay.
        Assert.Equal(fromStart, view.ComputerKeys.LettersShown);
        scene.Host.SetKey(Key.X, true);
        Assert.True(view.ComputerKeys.LettersShown);
    }

    [Fact]
    public void NothingPlaysUnderADialogOrWithCtrlHeld()
    {
        // Declared outside the callback so that the test can switch the dialog off after the scene
        // is built.
        SceneObject? cover = null;
        var scene = KeyboardScene.Boot(extra: s =>
        {
            cover = s.Create("Dialog");
            cover.Layer = 10;
            // 12.8 units is the width of the ten white keys in view, 10 × 1.28, so the dialog lies
            // over what Z would play.
            cover.Size = new Vector2(12.8f, 7.2f);
            cover.HitTarget = true;
        });
        scene.Host.SetKey(Key.Z, true);
        scene.Host.SetKey(Key.Z, false);
        Assert.Empty(scene.TakePlayed());

        // The dialog goes first, so that the silence in the next step can only come from Ctrl.
        cover!.SetActive(false);
        scene.Host.SetKey(Key.LeftControl, true);
        scene.Host.SetKey(Key.Z, true);
        Assert.Empty(scene.TakePlayed());
        // Z is let go before Ctrl, so the last press is a fresh one; its clip alone in the list
        // shows that nothing was held back and played late.
        scene.Host.SetKey(Key.Z, false);
        scene.Host.SetKey(Key.LeftControl, false);
        scene.Host.SetKey(Key.Z, true);
        Assert.Equal(new[] { "GrandThreeA" }, scene.TakePlayed());
    }

    /// <summary>
    /// The pressed flags are static and survive the scene. Without a release on leaving, FourC
    /// would still read as held in the next scene.
    /// </summary>
    [Fact]
    public void LeavingTheSceneWithAKeyHeldLeavesNoFlagSet()
    {
        var scene = KeyboardScene.Boot();
        scene.Host.SetKey(Key.C, true);
        Assert.True(Global.FourC);
        scene.Reload();
        Assert.False(Global.FourC);
        // The clip of the C press was not taken before the reload, so an empty list means neither
        // it nor a release sound is reported afterwards.
        Assert.Empty(scene.TakePlayed());
    }

    /// <summary>
    /// Boots a scene and presses a scroll button once per step: right for a positive count, left
    /// for a negative one, none for 0.
    /// </summary>
    private static KeyboardScene Scrolled(int mode, int rightSteps)
    {
        var scene = KeyboardScene.Boot(scrollMode: mode);
        for (int i = 0; i < Math.Abs(rightSteps); i++)
        {
            if (rightSteps > 0)
                scene.Scroll.ScrollRightButton();
            else
                scene.Scroll.ScrollLeftButton();
        }
        // Throws away anything played so far, so the caller's first check sees only its own key.
        scene.TakePlayed();
        return scene;
    }
}
