using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.State;
using Tessaro.Takes;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.Midi;

/// <summary>MIDI out: every key from every input goes out with its velocity, on the stored channel, shifted as heard; nothing is left sounding.</summary>
[Collection(GameCollection.Name)]
public sealed class MidiOutTests
{
    private static (KeyboardScene Scene, RecordingSink Sink) Boot(params (string Key, int Value)[] prefs)
    {
        var scene = KeyboardScene.Boot();
        foreach (var (k, v) in prefs)
            scene.Host.Preferences.SetInt(k, v);
        var sink = new RecordingSink();
        scene.Host.Game.Services.Resolve<MidiOut>().Add(sink);
        return (scene, sink);
    }

    private static string Hex(IEnumerable<byte> bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));

    // A4 (key 48, MIDI 69) struck and released by each input, with the channel and transpose stored
    // (a value out of range reads as the default: channel 1, no shift).
    [Theory]
    [InlineData("pointer", null, null, "90 45 7F 80 45 00")]
    [InlineData("computer key", 10, null, "99 45 64 89 45 00")]
    [InlineData("MIDI", 16, 12, "9F 51 21 8F 51 00")]
    [InlineData("MIDI", 0, -12, "90 39 21 80 39 00")]
    [InlineData("take", 17, 13, "90 45 14 80 45 00")]
    [InlineData("take", 3, -1, "92 44 14 82 44 00")]
    public void EachInputsKeyGoesOutOnTheChannelAtItsVelocityShiftedAsHeard(string input, int? channel, int? transpose, string expected)
    {
        var prefs = new List<(string, int)>();
        if (channel is { } c)
            prefs.Add((PrefKeys.Midichannel, c));
        if (transpose is { } t)
            prefs.Add((PrefKeys.Transpose, t));
        var (s, sink) = Boot(prefs.ToArray());
        double now = 0;
        switch (input)
        {
            case "pointer":
                s.Host.Press(1, s.Key("FourA"));
                s.Host.Release(1);
                break;
            case "computer key":
                s.Host.SetKey(Key.Comma, true);
                s.Host.SetKey(Key.Comma, false);
                break;
            case "MIDI":
                s.Midi.Press(69, 33);
                s.Midi.Release(69);
                break;
            case "take":
                s.Takes.Clock = () => now;
                s.Takes.Play(new Take("t", new[] { TakeEvent.Press(0.1, 48, 20), TakeEvent.Release(0.2, 48) }));
                now = 0.15;
                s.Host.Step();
                now = 0.25;
                s.Host.Step();
                break;
        }

        Assert.Equal(expected, Hex(sink.Bytes));
    }

    [Fact]
    public void ThePedalGoesOutAsControllerSixtyFourAndKeysComeUpWhereTheyWentDownWhateverChangedMeanwhile()
    {
        var (s, sink) = Boot((PrefKeys.Midichannel, 2));
        s.Notes.Pedal(NoteSource.ComputerKeyboard, true);
        s.Midi.Press(60, 90);
        s.Notes.Pedal(NoteSource.Midi, true); // a second source on the pedal: it is down already
        // The channel and the shift change while the key and the pedal are down.
        s.Host.Preferences.SetInt(PrefKeys.Midichannel, 5);
        s.Host.Preferences.SetInt(PrefKeys.Transpose, 2);
        s.Midi.Press(64, 80);
        s.Midi.Release(60);
        s.Notes.Pedal(NoteSource.ComputerKeyboard, false);
        s.Notes.Pedal(NoteSource.Midi, false);
        s.Midi.Release(64);

        Assert.Equal("B1 40 7F 91 3C 5A 94 42 50 81 3C 00 B1 40 00 84 42 00", Hex(sink.Bytes));
    }

    // Two inputs on one key, or two keys brought onto one note by a shift changed between them: the
    // note is sent off before it goes on again, and the later release finds nothing left to end.
    [Theory]
    [InlineData(false, "90 3C 5A 80 3C 00 90 3C 46 80 3C 00")]
    [InlineData(true, "90 3E 5A 80 3E 00 90 3E 46 80 3E 00")]
    public void ANoteStruckWhileItSoundsEndsFirstSoEveryNoteOnHasOneNoteOff(bool shifted, string expected)
    {
        var (s, sink) = Boot();
        if (shifted)
        {
            // D4 (key 41), then C4 (key 39) two semitones up: both are MIDI 62.
            s.Notes.KeyDown(41, 90, NoteSource.Midi);
            s.Host.Preferences.SetInt(PrefKeys.Transpose, 2);
            s.Notes.KeyDown(39, 70, NoteSource.ComputerKeyboard);
            s.Notes.KeyUp(41, NoteSource.Midi);
            s.Notes.KeyUp(39, NoteSource.ComputerKeyboard);
        }
        else
        {
            s.Notes.KeyDown(39, 90, NoteSource.Midi);
            s.Notes.KeyDown(39, 70, NoteSource.Pointer);
            s.Notes.KeyUp(39, NoteSource.Pointer);
            s.Notes.KeyUp(39, NoteSource.Midi);
        }

        Assert.Equal(expected, Hex(sink.Bytes));
        MidiBytes.AssertMatched(sink.Bytes);
    }

    [Fact]
    public void AtTheQuitEveryNoteStillSoundingEndsAndThePedalLifts()
    {
        var (s, sink) = Boot((PrefKeys.Midichannel, 9));
        var midiOut = s.Host.Game.Services.Resolve<MidiOut>();
        s.Notes.Pedal(NoteSource.Take, true);
        foreach (int key in new[] { 0, 39, 87, 50 })
            s.Notes.KeyDown(key, 100, NoteSource.Midi);
        s.Notes.KeyUp(50, NoteSource.Midi);
        Assert.Equal(new[] { true, false }, new[] { midiOut.Sounding(87), midiOut.Sounding(50) });

        midiOut.AllOff();

        MidiBytes.AssertMatched(sink.Bytes);
        Assert.Equal("88 15 00 88 3C 00 88 6C 00 B8 40 00", Hex(sink.Bytes.Skip(sink.Bytes.Count - 12)));
        int before = sink.Bytes.Count;
        midiOut.AllOff();
        Assert.Equal(before, sink.Bytes.Count);
    }

    // "Local sound" off: the app plays nothing itself and MIDI out goes on; on, both.
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, true)] // out of range: the default, on
    public void LocalSoundOffSilencesTheAppButNotMidiOut(int? stored, bool heard)
    {
        var (s, sink) = Boot(stored is { } v ? new[] { (PrefKeys.Localsound, v) } : Array.Empty<(string, int)>());
        s.Midi.Press(69, 100);
        s.Midi.Release(69);

        Assert.Equal(heard, s.TakePlayed().Contains("GrandFourA"));
        Assert.Equal("90 45 64 80 45 00", Hex(sink.Bytes));
    }
}
