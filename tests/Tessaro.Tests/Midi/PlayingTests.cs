/*
 * Checks how loud, how dark and how long a note sounds. Some tests put numbers straight into
 * NoteShaping and TouchVelocity; the others boot a scene, strike keys by pointer, computer
 * keyboard or MIDI event, and read back the plays and releases recorded by the host's audio, each
 * tagged with its key's index. Preferences set after the boot still reach the next strike or
 * release. The stored volume is different: it is applied as the AudioController starts, so it has
 * to be in the store before the boot.
 */
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.Midi;

/// <summary>Velocity, dampers and the sustain pedal as the note player applies them.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayingTests
{
    /// <summary>
    /// Indexes run from 0 at ZeroA to 87 at EightC, which is the MIDI note less 21: FourC is 60 -
    /// 21 = 39.
    /// </summary>
    private static int Index(string key) => KeyTable.ByName(key).Index;

    [Theory]
    [InlineData(127, 0.0)]
    [InlineData(1, 36.0)]
    [InlineData(64, 12.73)]
    [InlineData(100, 3.55)]
    public void VelocityFollowsItsCurveFromFullLevelTo36DecibelsDown(int velocity, double db)
    {
        // Turns the gain into decibels below full level and compares to one decimal place.
        // Velocity 64, at 12.73 dB down, is a gain of about 0.23.
        Assert.Equal(db, -20 * Math.Log10(NoteShaping.Gain(velocity)), 1);
        // Smooth and rising all the way.
        for (int v = 2; v <= 127; v++)
            Assert.True(NoteShaping.Gain(v) > NoteShaping.Gain(v - 1));
    }

    [Fact]
    public void SofterNotesAreDarkerAndFullVelocityIsUnfiltered()
    {
        // 0 stands for no filter, not for a corner at 0 Hz. That is why the loops below stop at
        // velocity 126: with 127 included, the rising order would break.
        Assert.Equal(0f, NoteShaping.CutoffHz(Index("FourC"), 127));
        float last = float.MaxValue;
        foreach (int v in new[] { 126, 100, 64, 25, 1 })
        {
            float c = NoteShaping.CutoffHz(Index("FourC"), v);
            // Equal corners would pass here; the two checks after the loop and the sweep over all
            // keys ask for a strict rise.
            Assert.True(c <= last && c > 0f, $"velocity {v}: {c} Hz");
            last = c;
        }
        Assert.True(NoteShaping.CutoffHz(Index("FourC"), 25) < NoteShaping.CutoffHz(Index("FourC"), 64));
        Assert.True(NoteShaping.CutoffHz(Index("FourC"), 64) < NoteShaping.CutoffHz(Index("FourC"), 100));
        // On every key the corner keeps opening all the way from velocity 1 to 126, so the softest
        // notes still change in colour, and it never closes so far that the note's pitch is lost.
        for (int k = 0; k < 88; k++)
        {
            // At velocity 1 the corner stays at least one and a half times the key's own
            // frequency, so 660 Hz for a 440 Hz key; the factor 0.999 leaves room for float
            // rounding.
            Assert.True(NoteShaping.CutoffHz(k, 1) >= 1.5 * NoteShaping.KeyHz(k) * 0.999);
            for (int v = 2; v < 127; v++)
                Assert.True(NoteShaping.CutoffHz(k, v) > NoteShaping.CutoffHz(k, v - 1), $"key {k}: the corner at velocity {v} does not open past velocity {v - 1}'s");
        }
    }

    /// <summary>
    /// The arguments are the place struck, where the key starts and its length. Halfway is 2 + 0.5
    /// * 4 = 4, and the middle of 127 and 16 is 71.5, which comes out as 72.
    /// </summary>
    [Theory]
    [InlineData(0f, 127)]     // the front edge
    [InlineData(0.5f, 72)]
    [InlineData(1f, 16)]      // the back end
    [InlineData(-0.2f, 127)]  // beyond the ends: held at the limits
    [InlineData(1.3f, 16)]
    public void TouchVelocityComesFromWhereTheKeyIsStruck(float along, int velocity) =>
        Assert.Equal(velocity, TouchVelocity.VelocityAt(2f + along * 4f, 2f, 4f));

    [Theory]
    [InlineData(null, 127, 127)]   // off by default: full level wherever it is struck
    [InlineData(0, 127, 127)]
    [InlineData(1, 127, 30)]
    [InlineData(2, 127, 127)]      // out of its domain: the default
    public void APointerPlaysAtFullLevelUnlessTouchVelocityIsOn(int? stored, int frontVelocity, int backVelocity)
    {
        var scene = KeyboardScene.Boot();
        // Null leaves the preference unset, so that case tests the default itself and not a stored
        // 0.
        if (stored is { } s)
            scene.Host.Preferences.SetInt(PrefKeys.Touchvelocity, s);
        var r = scene.Key("FourC").WorldRect;
        // The first strike is just inside the front edge, at the rectangle's Y, and the second is
        // 87% of the way to the back.
        scene.Host.Press(1, new System.Numerics.Vector2(r.Center.X, r.Y + 0.01f * r.Height));
        scene.Host.Release(1);
        scene.Host.Press(1, new System.Numerics.Vector2(r.Center.X, r.Y + 0.87f * r.Height));
        scene.Host.Release(1);
        var plays = scene.Host.Audio.Options;
        Assert.Equal(NoteShaping.Gain(frontVelocity), plays[0].Volume, 2);
        // Compared to one decimal only, which still tells velocity 30 from full level.
        Assert.Equal(NoteShaping.Gain(backVelocity), plays[1].Volume, 1);
    }

    /// <summary>
    /// 60 and 127 are taken as stored; 0 and 128 are out of range and give 100, the same as nothing
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(60, 60)]
    [InlineData(127, 127)]
    [InlineData(0, 100)]
    [InlineData(128, 100)]
    public void TheComputerKeyboardPlaysAtTheKeyVelocity(int? stored, int velocity)
    {
        var scene = KeyboardScene.Boot();
        if (stored is { } s)
            scene.Host.Preferences.SetInt(PrefKeys.Keyvelocity, s);
        scene.Host.SetKey(Key.C, true);
        Assert.Equal(NoteShaping.Gain(velocity), scene.Host.Audio.Options.Single().Volume, 5);
    }

    [Theory]
    [InlineData(0, "FourC", false)]     // dampers off: every note rings to its end
    [InlineData(1, "FourC", true)]      // piano, by register
    [InlineData(1, "ZeroA", true)]
    [InlineData(1, "SixF", true)]
    [InlineData(1, "SixFG", true)]      // the highest damped key
    [InlineData(1, "SixG", false)]      // the lowest of the top 18 keys, which have no dampers
    [InlineData(1, "EightC", false)]
    [InlineData(2, "FourC", false)]     // out of its domain: dampers off
    public void ReleasingAKeyDampsItsNoteOnlyWithDampersOn(int dampers, string key, bool damped)
    {
        var scene = KeyboardScene.Boot();
        scene.Host.Preferences.SetInt(PrefKeys.Dampers, dampers);
        scene.Host.Press(1, scene.Key(key));
        scene.Host.Release(1);
        var releases = scene.Host.Audio.Releases;
        if (!damped)
        {
            // Without damping no release is asked for at all, not even one of zero seconds.
            Assert.Empty(releases);
            return;
        }
        var (tag, seconds) = Assert.Single(releases);
        Assert.Equal(Index(key), tag);
        Assert.InRange(seconds, 0.1f, 0.3f);
        // The time must be the one NoteShaping gives for instrument 0, the piano, so the player
        // adds no rule of its own here.
        Assert.Equal(NoteShaping.DampSeconds(0, Index(key)), seconds);
    }

    // The piano's dampers end below its top 18 keys: F#6 (69) is the highest damped, G6 (70) the
    // lowest free one.
    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(68, 0.1029f)]
    [InlineData(69, 0.1f)]
    [InlineData(70, 0f)]
    [InlineData(71, 0f)]
    [InlineData(87, 0f)]
    public void ThePianosDampersStopBelowItsTopEighteenKeys(int key, float seconds)
    {
        // The times fall in a straight line from 0.3 s at key 0 to 0.1 s at key 69: key 68 gives
        // 0.3 - 68 * 0.2 / 69, about 0.1029. From key 70 the result is 0, which means no damper,
        // not an instant stop.
        Assert.Equal(seconds, NoteShaping.DampSeconds(0, key), 4);
    }

    [Fact]
    public void DampingIsSlowerInTheBassAndEachInstrumentHasItsOwn()
    {
        Assert.Equal(0.3f, NoteShaping.DampSeconds(0, 0), 3);
        Assert.Equal(0.1f, NoteShaping.DampSeconds(0, 69), 3);
        Assert.True(NoteShaping.DampSeconds(0, 20) > NoteShaping.DampSeconds(0, 50));
        Assert.Equal(0f, NoteShaping.DampSeconds(0, 70));
        // The top key, which the piano leaves undamped, has a damping time on both other
        // instruments.
        Assert.InRange(NoteShaping.DampSeconds(2, 87), 0.01f, 0.15f); // the guitar string, muted by a finger, top to bottom
        Assert.InRange(NoteShaping.DampSeconds(1, 87), 0.05f, 0.3f);
    }

    [Fact]
    public void ThePedalHoldsReleasedNotesUntilItLiftsButNotTheKeysStillHeld()
    {
        var scene = KeyboardScene.Boot();
        scene.Host.Preferences.SetInt(PrefKeys.Dampers, 1);
        var player = AudioController.acInstance!;
        scene.Midi.Handle(new MidiEvent(MidiEventKind.NoteOn, 0, 60, 90));
        scene.Midi.Handle(new MidiEvent(MidiEventKind.NoteOn, 0, 64, 90));
        // A value of 100 counts as pedal down, and the 10 sent further on counts as up.
        scene.Midi.Handle(new MidiEvent(MidiEventKind.Sustain, 0, 0, 100));
        Assert.True(player.PedalDown);
        scene.Midi.Handle(new MidiEvent(MidiEventKind.NoteOff, 0, 60, 0));
        // The key is up but the pedal is down, so the release is put off and nothing is recorded
        // yet.
        Assert.Empty(scene.Host.Audio.Releases);
        // The Space pedal and the MIDI pedal both hold: lifting one leaves the other down.
        scene.Notes.Pedal(NoteSource.ComputerKeyboard, true);
        scene.Midi.Handle(new MidiEvent(MidiEventKind.Sustain, 0, 0, 10));
        Assert.True(player.PedalDown);
        Assert.Empty(scene.Host.Audio.Releases);
        scene.Notes.Pedal(NoteSource.ComputerKeyboard, false);
        Assert.False(player.PedalDown);
        // With both pedals up, the note whose key had been let go is damped. FourE is still held
        // by its key and keeps sounding.
        Assert.Equal(new[] { Index("FourC") }, scene.Host.Audio.Releases.Select(r => r.Tag));
        scene.Midi.Handle(new MidiEvent(MidiEventKind.NoteOff, 0, 64, 0));
        // With no pedal down, a note-off damps its note at once.
        Assert.Equal(new[] { Index("FourC"), Index("FourE") }, scene.Host.Audio.Releases.Select(r => r.Tag));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void AKeyStruckAgainReplacesItsNoteWithDampersOn(int dampers, bool replace)
    {
        var scene = KeyboardScene.Boot();
        scene.Host.Preferences.SetInt(PrefKeys.Dampers, dampers);
        scene.Host.Press(1, scene.Key("FourA"));
        var play = scene.Host.Audio.Options.Single();
        Assert.Equal(Index("FourA"), play.Tag);
        // The flag travels with each play, so one strike shows it, even with no earlier note of
        // that key to replace.
        Assert.Equal(replace, play.Replace);
    }

    /// <summary>
    /// The gain is the square of the stored percentage: 50 gives 0.5 * 0.5 = 0.25. 0 is a valid
    /// setting and silences the output, while 101 and -5 are out of range and give full level.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(100, 1f)]
    [InlineData(50, 0.25f)]
    [InlineData(0, 0f)]
    [InlineData(101, 1f)]
    [InlineData(-5, 1f)]
    public void TheStoredVolumeReachesTheOutputWhenTheNotePlayerStarts(int? stored, float gain)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is { } s)
            prefs.SetInt(PrefKeys.Volume, s);
        // The instance is static and outlives a test, so one left by an earlier scene is cleared
        // before this scene makes its own.
        AudioController.acInstance = null;
        var host = new Tessaro.Testing.HeadlessHost(g => g.RegisterScene("V", sc =>
        {
            sc.Create("Audio").AddComponent<AudioController>();
        }), prefs);
        host.Boot("V");
        // No note has been played, so the gain was set by the start alone.
        Assert.Equal(gain, host.Audio.Volume, 4);
    }
}
