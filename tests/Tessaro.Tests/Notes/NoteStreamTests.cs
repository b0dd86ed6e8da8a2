using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.State;
using Tessaro.Takes;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.Notes;

/// <summary>Every input says what its keys and pedal do on the one stream of notes, and a listener added to it hears them all.</summary>
[Collection(GameCollection.Name)]
public sealed class NoteStreamTests
{
    private sealed class Heard : INoteListener
    {
        public readonly List<NoteEvent> Events = new();

        public void OnNote(in NoteEvent e) => Events.Add(e);
    }

    private static (KeyboardScene Scene, Heard Heard) Boot()
    {
        var scene = KeyboardScene.Boot();
        var heard = new Heard();
        scene.Notes.Add(heard);
        return (scene, heard);
    }

    // Each input down and up on A4 (key 48): the events a newly added listener hears, in order, and
    // the coins the press earned. A slide onto a key earns nothing, nor does a take playing back.
    [Theory]
    [InlineData("a finger pressed and lifted", "KeyDown 48 127 Pointer, KeyUp 48 0 Pointer", 1)]
    [InlineData("a finger slid on and off", "KeyDown 48 127 Pointer slide, KeyUp 48 0 Pointer slide", 0)]
    [InlineData("a computer key", "KeyDown 48 100 ComputerKeyboard, KeyUp 48 0 ComputerKeyboard", 1)]
    [InlineData("a MIDI note", "KeyDown 48 33 Midi, KeyUp 48 0 Midi", 1)]
    [InlineData("a take", "KeyDown 48 20 Take, KeyUp 48 0 Take", 0)]
    public void EachInputPutsItsKeyDownAndUpOnTheStream(string input, string expected, int coins)
    {
        var (s, heard) = Boot();
        var a4 = s.Key("FourA");
        double now = 0;
        switch (input)
        {
            case "a finger pressed and lifted":
                s.Host.Press(1, a4);
                s.Host.Release(1);
                break;
            case "a finger slid on and off":
                s.Host.Press(1, s.Key("FourG"));
                Global.ClicksCount = 0; // the press that starts the glide, on G4, earned its own
                s.Host.Slide(1, a4);
                s.Host.Slide(1, s.Key("FourB"));
                heard.Events.RemoveAll(e => e.Key != 48);
                break;
            case "a computer key":
                s.Host.SetKey(Key.Comma, true);
                s.Host.SetKey(Key.Comma, false);
                break;
            case "a MIDI note":
                s.Midi.Press(69, 33);
                s.Midi.Release(69);
                break;
            case "a take":
                s.Takes.Clock = () => now;
                s.Takes.Play(new Take("t", new[] { TakeEvent.Press(0.1, 48, 20), TakeEvent.Release(0.2, 48) }));
                now = 0.15;
                s.Host.Step();
                now = 0.25;
                s.Host.Step();
                break;
        }

        Assert.Equal(expected, string.Join(", ", heard.Events.Select(e => $"{e.Kind} {e.Key} {e.Velocity} {e.Source}{(e.Slide ? " slide" : "")}")));
        Assert.Equal(coins, Global.ClicksCount);
        Assert.False(s.Down("FourA"));
    }

    // The pedal held by several sources at once: listeners hear it go down when the first source
    // puts it down and up when the last one lifts it.
    [Theory]
    [InlineData("Midi+", "PedalDown")]
    [InlineData("Midi+ Midi+ Midi-", "PedalDown PedalUp")]
    [InlineData("Midi+ ComputerKeyboard+ Midi- ComputerKeyboard-", "PedalDown PedalUp")]
    [InlineData("Take+ Midi+ Take- Take+ Midi- Take-", "PedalDown PedalUp")]
    [InlineData("Midi- ComputerKeyboard+ ComputerKeyboard- Take+", "PedalDown PedalUp PedalDown")]
    public void ThePedalIsDownWhileAnySourceHoldsIt(string steps, string expected)
    {
        var (s, heard) = Boot();
        foreach (var step in steps.Split(' '))
            s.Notes.Pedal(Enum.Parse<NoteSource>(step[..^1]), step[^1] == '+');

        Assert.Equal(expected, string.Join(" ", heard.Events.Select(e => e.Kind)));
        Assert.Equal(heard.Events[^1].Kind == NoteEventKind.PedalDown, s.Audio.PedalDown);
    }

    [Fact]
    public void KeysHeldWhenTheKeyboardGoesComeUpAsSlidesAndTheListenerRemovedHearsNoMore()
    {
        var (s, heard) = Boot();
        double now = 0;
        s.Takes.Clock = () => now;
        s.Takes.Play(new Take("t", new[] { TakeEvent.Pedal(0.0, true), TakeEvent.Press(0.0, 40, 90), TakeEvent.Release(9.0, 40) }));
        s.Host.SetKey(Key.Comma, true);
        s.Midi.Press(60, 70);
        heard.Events.Clear();

        s.Reload();

        Assert.Equal(
            new[] { "KeyUp 48 ComputerKeyboard slide", "KeyUp 40 Take slide", "PedalUp -1 Take", "KeyUp 39 Midi slide" },
            heard.Events.Select(e => $"{e.Kind} {e.Key} {e.Source}{(e.Slide ? " slide" : "")}"));
        Assert.False(Global.FourA || Global.FourC);
        heard.Events.Clear();
        s.Notes.Remove(heard);
        s.Midi.Press(60, 70);
        Assert.Empty(heard.Events);
        Assert.True(s.Down("FourC"));
    }
}
