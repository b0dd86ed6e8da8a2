/*
 * Checks which clip the note player sounds for a key, a string noise or the click, in a headless
 * host whose audio records the names, clips and options of what is played. Boot builds a scene
 * holding one player. The static fields of Global then select the instrument and the
 * reverberation, which the player reads as each note is asked for. Most tests need only clip
 * names, so the clips have no samples; the release noise test fills in its own. Global and
 * AudioController.acInstance are static and outlive a test, so the constructor resets both.
 */
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Testing;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Sound;

/// <summary>
/// Tests of one xUnit collection run one after another, which the static selection needs: a
/// parallel test could change the instrument between setting it and pressing a key.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class NotePlayerTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, theory rows included, so this runs before
    /// every one. The instance has to be cleared by hand: a live one is not replaced by a later
    /// player, so that of the previous test would stay registered.
    /// </summary>
    public NotePlayerTests()
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
    }

    // The note player's object as a scene would build it: tagged "Audio", one audio source, the
    // clips of an unrendered library.
    private static AudioController AddNotePlayer(Scene s, string name = "Audio", bool keep = false)
    {
        var o = s.Create(name);
        o.Tag = "Audio";
        var source = o.AddComponent<AudioSource>();
        var player = o.AddComponent<AudioController>();
        player.myAudioSource = source;
        // Gives every clip field a named clip without samples, which is enough for the tests that
        // compare names.
        SoundLibrary.Unrendered().AssignTo(player);
        // A kept object survives the loading of another scene; the others go with their scene.
        if (keep)
            s.Game.KeepAlive(o);
        return player;
    }

    private static (HeadlessHost Host, AudioController Player) Boot()
    {
        // Set by the scene's builder, which runs during host.Boot, so it is filled by the time it
        // is returned.
        AudioController? player = null;
        var host = new HeadlessHost(g => g.RegisterScene("Main", s => player = AddNotePlayer(s)));
        host.Boot("Main");
        return (host, player!);
    }

    /// <summary>
    /// Finds the public method by name, so "FourA" calls PGrandFourA. A key without such a method
    /// fails the test.
    /// </summary>
    private static void Press(AudioController player, string key) =>
        typeof(AudioController).GetMethod("PGrand" + key)!.Invoke(player, null);

    /// <summary>
    /// Instruments 0, 1 and 2 are Grand, Rhodes and Acoustic; reverb 0 is dry and 1 is
    /// reverberated. A value outside these is neither clamped nor wrapped round: the operation
    /// plays nothing, whichever of the two is out of range.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "FourA", "GrandFourA")]
    [InlineData(0, 1, "FourA", "GrandReverbFourA")]
    [InlineData(1, 0, "ZeroAB", "RhodesZeroAB")]
    [InlineData(1, 1, "EightC", "RhodesReverbEightC")]
    [InlineData(2, 0, "ZeroA", "AcousticZeroA")]
    [InlineData(2, 1, "SevenFG", "AcousticReverbSevenFG")]
    [InlineData(3, 0, "FourA", null)]
    [InlineData(-1, 0, "FourA", null)]
    [InlineData(0, 2, "FourA", null)]
    [InlineData(2, -1, "ZeroB", null)]
    [InlineData(1, 7, "OneC", null)]
    public void ANoteOperationPlaysTheSelectedSetOrNothing(int instrument, int reverb, string key, string? expected)
    {
        var (host, player) = Boot();
        Global.InstrumentCount = instrument;
        Global.ReverberationGlobalCountTemp = reverb;
        Press(player, key);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, host.Audio.PlayedNames);
    }

    [Fact]
    public void EachOfThe88OperationsPlaysItsOwnKeyInEverySet()
    {
        var (host, player) = Boot();
        var wrong = new List<string>();
        for (int set = 0; set < 6; set++)
        {
            // Undoes the order of the clip sets, where the dry and the reverberated set of an
            // instrument stand side by side: set 3 is instrument 1 with reverb 1, RhodesReverb.
            Global.InstrumentCount = set / 2;
            Global.ReverberationGlobalCountTemp = set % 2;
            foreach (var key in KeyTable.All)
            {
                host.Audio.Clear();
                Press(player, key.Name);
                string expected = KeyTable.ClipSets[set] + key.Name;
                // Joined, so that silence or a second clip shows up as a mismatch just as a wrong
                // clip does.
                string got = string.Join(",", host.Audio.PlayedNames);
                // Collected instead of asserted at once, so one run lists every wrong pair among
                // the 6 * 88 = 528.
                if (got != expected)
                    wrong.Add($"PGrand{key.Name} in set {set}: {got}, not {expected}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void TheSelectionIsReadAtEveryCall()
    {
        var (host, player) = Boot();
        // Nothing has been selected yet: after the reset in the constructor the player is on the
        // dry grand.
        Press(player, "FourC");
        Global.ReverberationGlobalCountTemp = 1;
        Press(player, "FourC");
        Global.InstrumentCount = 2;
        Press(player, "FourC");
        Assert.Equal(new[] { "GrandFourC", "GrandReverbFourC", "AcousticReverbFourC" }, host.Audio.PlayedNames);
    }

    /// <summary>
    /// Instrument 2 is the guitar, the Acoustic set. The other instruments stay silent, and so does
    /// the guitar with a reverb value other than 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "StringNoise")]
    [InlineData(2, 1, "StringNoiseReverb")]
    [InlineData(0, 0, null)]
    [InlineData(0, 1, null)]
    [InlineData(1, 0, null)]
    [InlineData(1, 1, null)]
    [InlineData(2, 2, null)]
    [InlineData(3, 0, null)]
    public void TheStringNoiseSoundsOnlyWithTheGuitar(int instrument, int reverb, string? prefix)
    {
        var (host, player) = Boot();
        Global.InstrumentCount = instrument;
        Global.ReverberationGlobalCountTemp = reverb;
        player.PGuitarSNoice();
        if (prefix == null)
        {
            Assert.Empty(host.Audio.Played);
            return;
        }
        var played = Assert.Single(host.Audio.Played);
        Assert.Matches("^" + prefix + "[0-9]+$", played.Name);
        // The chosen noise becomes the noise source's clip and stays assigned.
        Assert.Same(played, player.asSound!.Clip);
        // The name alone could match a clip from elsewhere; this shows that it is one of the
        // player's own array for the selected reverb.
        var array = reverb == 0 ? player.audioClipArray : player.audioClipArrayReverb;
        Assert.Contains(played, array);
    }

    [Fact]
    public void StringNoisesArePickedFromTheWholeArray()
    {
        var (host, player) = Boot();
        Global.InstrumentCount = 2;
        for (int i = 0; i < 300; i++)
            player.PGuitarSNoice();
        var counts = host.Audio.PlayedNames.GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        // Compares the full sets of names, so a noise that is never picked fails as much as one
        // from outside the array.
        Assert.Equal(player.audioClipArray.Select(c => c.Name).OrderBy(n => n), counts.Keys.OrderBy(n => n));
        // With independent, even picks the standard deviation is about 6.5, so 20 and 80 lie more
        // than four deviations from 50 and chance alone hardly ever fails this.
        Assert.All(counts.Values, c => Assert.InRange(c, 20, 80)); // 50 expected each of six
    }

    /// <summary>
    /// The rows include values that silence a note, such as instrument 3 or reverb 9, to show that
    /// the click does not depend on the selection.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(1, 9)]
    [InlineData(-4, -4)]
    public void TheClickAlwaysSounds(int instrument, int reverb)
    {
        var (host, player) = Boot();
        Global.InstrumentCount = instrument;
        Global.ReverberationGlobalCountTemp = reverb;
        player.PlayClick();
        Assert.Equal(new[] { "Click" }, host.Audio.PlayedNames);
    }

    [Fact]
    public void CreationLooksUpTheOwnAudioSource()
    {
        var (host, player) = Boot();
        // The host finds the object by its name, and asSound must be the very component on it, not
        // an equal one.
        Assert.Same(host.Find("Audio").GetComponent<AudioSource>(), player.asSound);
        Assert.Same(player, AudioController.acInstance);
    }

    [Fact]
    public void ALaterCopyNeverReplacesTheLiveInstanceButReplacesADestroyedOne()
    {
        AudioController? first = null, copy = null, after = null;
        var host = new HeadlessHost(g =>
        {
            // Kept alive, so that this player is still there when the next scene brings its copy.
            g.RegisterScene("Splash", s => first = AddNotePlayer(s, keep: true));
            g.RegisterScene("Main", s => copy = AddNotePlayer(s, "AudioCopy"));
            g.RegisterScene("Later", s => after = AddNotePlayer(s, "AudioLater"));
        });
        host.Boot("Splash");
        Assert.Same(first, AudioController.acInstance);

        host.Game.LoadScene("Main");
        host.Step();
        // Proves that the second scene was built; without it the next check would pass even if no
        // copy had been made.
        Assert.NotNull(copy);
        Assert.Same(first, AudioController.acInstance);

        // The registration outlives its instance until a new one is created.
        host.Game.Destroy(host.Find("Audio"));
        host.Step();
        Assert.Same(first, AudioController.acInstance);
        // The registered player is destroyed by now, so this new one takes its place, unlike the
        // copy made while the first was alive.
        host.Game.LoadScene("Later");
        host.Step();
        Assert.Same(after, AudioController.acInstance);
    }

    [Fact]
    public void AssignedClipsCarryTheirFieldNames()
    {
        var (_, player) = Boot();
        // Takes only public fields of exactly this type, so the two noise arrays are left out and
        // checked at the end.
        var fields = typeof(AudioController).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToList();
        // Six sets of 88 keys, and the click.
        Assert.Equal(528 + 1, fields.Count);
        Assert.All(fields, f =>
        {
            var clip = (AudioClip?)f.GetValue(player);
            Assert.NotNull(clip);
            Assert.Equal(f.Name == nameof(AudioController.ClickSound) ? "Click" : f.Name, clip!.Name);
            Assert.False(clip.IsReady); // the library before Start renders nothing
        });
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "StringNoise" + i), player.audioClipArray.Select(c => c.Name));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "StringNoiseReverb" + i), player.audioClipArrayReverb.Select(c => c.Name));
    }

    [Fact]
    public void ClipsOutsideTheSixSetsAndEightyEightKeysAreRefused()
    {
        var (_, player) = Boot();
        // The highest valid pair, set 5 and key 87. The calls below go just past each end: key 88,
        // set 6 and key -1.
        Assert.Equal("AcousticReverbEightC", player.GetClip(5, 87)!.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => player.GetClip(0, 88));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.GetClip(6, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.SetClip(1, -1, null));
    }

    [Fact]
    public void WithoutAnAudioSourceEverythingIsSilent()
    {
        var (host, player) = Boot();
        // The clips are still assigned, so the silence comes from the missing source alone, and
        // the calls must return without throwing.
        player.myAudioSource = null;
        player.PlayClick();
        Press(player, "FourA");
        Assert.Empty(host.Audio.Played);
    }

    [Fact]
    public void TheStringNoiseOnAKeysReleaseSoundsUnderThatKeysNoteAndNotAtAllWithoutOne()
    {
        var (host, player) = Boot();
        Global.InstrumentCount = 2;
        // A guitar note and the noises, made here (the library before Start renders nothing).
        var c4 = KeyTable.ByName("FourC").Index;
        // Set 4 is instrument 2 without reverb. The sine is about 261 Hz and lasts 10 seconds, so
        // the note is still sounding when its key is released, even on a slow machine.
        player.GetClip(4, c4)!.SetSamples(Enumerable.Range(0, 10 * 48000).Select(i => 0.3f * MathF.Sin(i * 0.0342f)).ToArray(), 1, 48000);
        foreach (var noise in player.audioClipArray)
            noise.SetSamples(Enumerable.Range(0, 4800).Select(i => (i % 7 - 3) * 0.05f).ToArray(), 1, 48000);
        // Starts the note at the present time; the time held, on which the level of the noise
        // depends, counts from here.
        player.OnNote(new NoteEvent(NoteEventKind.KeyDown, c4, 100, NoteSource.Midi, System.Diagnostics.Stopwatch.GetTimestamp(), false));
        Thread.Sleep(120);
        player.PGuitarSNoice(c4);
        // Options run parallel to the played clips: 0 is the note, 1 the noise of its release, 2
        // the noise of the key that never sounded.
        var note = host.Audio.Options[0];
        var noiseOptions = host.Audio.Options[1];
        Assert.StartsWith("StringNoise", host.Audio.Played[1].Name);
        // Held at least 0.12 s (longer on a busy machine): within the gains for the times it may have
        // been held. The note's level over the 50 ms measuring window ripples by half a percent with
        // the sine's phase (every millisecond or two), so the bounds are the least and the most
        // over every sample from 0.12 s until the short-note allowance is long gone.
        float Gain(double held) => ReleaseNoise.Gain(player.GetClip(4, c4)!.Data, note.Volume, note.CutoffHz, held, host.Audio.Played[1].Data);
        // Works out the gain for each sample position from about 0.12 s to 0.62 s held, since the
        // true time is not known exactly.
        var gains = Enumerable.Range((int)(0.12 * 48000) - 1, 24000).Select(i => Gain(i / 48000.0)).ToArray();
        // A tenth of a percent of slack on either side for rounding.
        Assert.InRange(noiseOptions.Volume, 0.999f * gains.Min(), 1.001f * gains.Max());
        // Rules out a pass at zero, which the range above would allow if the computed gains were
        // zero themselves.
        Assert.InRange(noiseOptions.Volume, 1e-4f, 0.5f);
        // A key whose note never sounded leaves nothing to squeak.
        player.PGuitarSNoice(c4 + 1);
        // The noise is still played, but at volume zero, so there is a third entry to look at.
        Assert.Equal(0f, host.Audio.Options[2].Volume);
    }
}
