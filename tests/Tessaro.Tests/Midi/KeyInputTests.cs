/*
 * Plays MIDI events into a booted keyboard scene and checks that keys, shadows, click count and
 * sounds react as they do to a finger. Each test boots its own KeyboardScene, passes events
 * through Send, then reads the result from the scene, its audio host and the static Global state.
 * TakePlayed hands over the sounds since the last call, so the order of those calls matters.
 * Because Global is shared by the whole process, the class sits in the game collection, whose
 * tests do not run in parallel with each other.
 */
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.Midi;

/// <summary>MIDI notes play the key controls as fingers do.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyInputTests
{
    /// <summary>
    /// Hands events to the handler one by one on the calling thread, with no inbox or frame step
    /// between, so a test can assert right after it.
    /// </summary>
    private static void Send(KeyboardScene scene, params MidiEvent[] events)
    {
        foreach (var e in events)
            scene.Midi.Handle(e);
    }

    private static MidiEvent On(int note, int velocity = 100, int channel = 0) => new(MidiEventKind.NoteOn, channel, note, velocity);

    private static MidiEvent Off(int note, int channel = 0) => new(MidiEventKind.NoteOff, channel, note, 0);

    [Theory]
    [InlineData(21, "ZeroA")]   // far out of view at the keyboard's start
    [InlineData(60, "FourC")]
    [InlineData(61, "FourCD")]
    [InlineData(108, "EightC")]
    public void ANotePressesItsKeyAndItsReleaseRaisesIt(int note, string key)
    {
        // The instrument is set through prepare and shows in the sound's name: note 60 gives
        // "AcousticFourC" here, while the reload test, which sets none, expects "GrandFourC".
        var scene = KeyboardScene.Boot(prepare: () => Global.InstrumentCount = 2);
        Send(scene, On(note, channel: 9));
        Assert.Equal(new[] { "Acoustic" + key }, scene.TakePlayed());
        Assert.True(scene.Down(key));
        Assert.False(scene.Up(key));
        Assert.Equal(1, Global.ClicksCount);
        // The Global flag and the shadow are checked for white keys only; of the cases here,
        // FourCD is the black one.
        bool white = !KeyTable.ByName(key).IsBlack;
        if (white)
            Assert.True(KeyboardScene.Flag(key));

        Send(scene, Off(note, channel: 9));
        Assert.Equal(new[] { "noise" }, scene.TakePlayed()); // the string noise of a release
        Assert.True(scene.Up(key));
        Assert.False(scene.Down(key));
        if (white)
        {
            Assert.False(KeyboardScene.Flag(key));
            Assert.False(scene.ShadowShown(key));
        }
    }

    [Fact]
    public void MidiKeysThrowTheSameShadowsAsFingers()
    {
        var scene = KeyboardScene.Boot();
        Send(scene, On(69)); // FourA
        Assert.True(scene.ShadowShown("FourA"));
        Send(scene, On(71)); // FourB, its right neighbour, hides FourA's shadow
        Assert.False(scene.ShadowShown("FourA"));
        Assert.True(scene.ShadowShown("FourB"));
        Send(scene, Off(71));
        Assert.True(scene.ShadowShown("FourA"));
        // Only strikes count as clicks: two note-ons and one note-off make 2.
        Assert.Equal(2, Global.ClicksCount);
    }

    /// <summary>
    /// The 88 keys span notes 21 to 108, so 20 and 109 are the nearest misses, and 0 and 127 the
    /// ends of MIDI's range.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(109)]
    [InlineData(0)]
    [InlineData(127)]
    public void NotesBeyondThe88KeysAreIgnored(int note)
    {
        var scene = KeyboardScene.Boot();
        Send(scene, On(note), Off(note));
        Assert.Empty(scene.TakePlayed());
        Assert.Equal(0, Global.ClicksCount);
    }

    [Fact]
    public void AReleaseOfAKeyMidiDoesNotHoldLeavesItAlone()
    {
        var scene = KeyboardScene.Boot();
        scene.Host.Press(1, scene.Key("FourC"));
        scene.TakePlayed();
        Send(scene, Off(60));
        Assert.True(scene.Down("FourC")); // the finger still holds it
    }

    [Theory]
    [InlineData(MidiEventKind.AllNotesOff)]
    [InlineData(MidiEventKind.AllSoundOff)]
    public void TheAllOffControllersRaiseEveryKey(MidiEventKind kind)
    {
        var scene = KeyboardScene.Boot();
        Send(scene, On(60), On(64), On(67));
        // This event names no single key, yet all three held notes must end on it.
        Send(scene, new MidiEvent(kind, 0, 0, 0));
        foreach (var k in new[] { "FourC", "FourE", "FourG" })
            Assert.True(scene.Up(k));
        Assert.False(Global.FourC || Global.FourE || Global.FourG);
    }

    [Fact]
    public void KeysHeldWhenTheSceneGoesAreRaisedAndNotesAfterItReachTheNewKeyboard()
    {
        var scene = KeyboardScene.Boot();
        Send(scene, On(60), On(62));
        scene.Reload();
        // The flags are static and would outlive the scene, so keys held at the reload must be
        // cleared as it goes.
        Assert.False(Global.FourC || Global.FourD);
        Assert.True(scene.Midi.KeyboardShown);
        Send(scene, Off(60)); // the old press is gone: nothing to release
        Assert.Empty(scene.TakePlayed());
        Send(scene, On(60));
        Assert.Equal(new[] { "GrandFourC" }, scene.TakePlayed());
        Assert.True(scene.Down("FourC"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(100)]
    [InlineData(127)]
    public void ANotePlaysAtItsVelocityAndTheNextFingerAtFullLevel(int velocity)
    {
        var scene = KeyboardScene.Boot();
        Send(scene, On(60, velocity));
        var midi = scene.Host.Audio.Options.Single();
        Assert.Equal(NoteShaping.Gain(velocity), midi.Volume, 5);
        Assert.Equal(NoteShaping.CutoffHz(KeyTable.ByName("FourC").Index, velocity), midi.CutoffHz);
        Send(scene, Off(60));
        // Empties the record so that Single below sees the finger's sound alone.
        scene.Host.Audio.Clear();
        scene.Host.Press(1, scene.Key("FourE"));
        var finger = scene.Host.Audio.Options.Single();
        // The velocity of the earlier MIDI strike must not carry over to a finger's press.
        Assert.Equal(1f, finger.Volume);
        Assert.Equal(0f, finger.CutoffHz);
    }
}
