/*
 * Drives a booted keyboard scene through takes and checks keys, pedal, sound and the written file.
 * The two playback tests put a local variable in place of the player's clock, so a take moves on
 * only when the test changes that number and then steps the host. The recording test goes the
 * other way: it plays through pointer, MIDI and note stream, stops the recorder, waits for it to
 * finish and reads the file back. Static state in Global is set along the way.
 */
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.Takes;

/// <summary>A take played on the keys of the headless keyboard with a stepped clock, and a take recorded from them.</summary>
[Collection(GameCollection.Name)]
public sealed class TakePlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test a folder of
    /// its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-playback-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The playback tests never create the folder, hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void APlayedTakePressesAndReleasesItsKeysAtTheirTimesWithTheirVelocitiesAndEarnsNothing()
    {
        var s = KeyboardScene.Boot();
        // Starting at 100 rather than zero shows that event times count from the moment Play is
        // called: the press at 0.10 is due when the clock reads 100.10.
        double now = 100.0;
        var player = s.Takes;
        player.Clock = () => now;
        Global.ClicksCount = 7;
        // A4 loud, then C5 soft under the pedal; A4 comes up before C5 goes down.
        var take = new Take("t", new[]
        {
            TakeEvent.Press(0.10, 48, 127), TakeEvent.Release(0.30, 48),
            TakeEvent.Pedal(0.35, true), TakeEvent.Press(0.40, 51, 20), TakeEvent.Release(0.60, 51), TakeEvent.Pedal(0.80, false),
        });
        player.Play(take);

        // Each row: the time, then whether A4 and C5 are drawn down and whether the pedal is down.
        var steps = new (double At, bool A4, bool C5, bool Pedal)[]
        {
            (0.05, false, false, false), (0.12, true, false, false), (0.31, false, false, false),
            (0.36, false, false, true), (0.45, false, true, true), (0.65, false, false, true), (0.85, false, false, false),
        };
        // The rows fall between events, so each step meets at most one new event; at 0.12, for
        // example, only the press at 0.10 has come due. The last row lies past the final event at
        // 0.80, so the player must have ended by itself.
        foreach (var (at, a4, c5, pedal) in steps)
        {
            now = 100.0 + at;
            s.Host.Step(1);
            Assert.Equal(a4, s.Down("FourA"));
            Assert.Equal(c5, s.Down("FiveC"));
            Assert.Equal(pedal, s.Audio.PedalDown);
        }
        Assert.False(player.IsPlaying);
        // Clips and their options are paired by position before filtering, so each volume stays
        // with its own clip.
        var played = s.Host.Audio.Played.Zip(s.Host.Audio.Options).Where(p => p.First.Name.StartsWith("Grand")).ToArray();
        Assert.Equal(new[] { "GrandFourA", "GrandFiveC" }, played.Select(p => p.First.Name));
        Assert.Equal(NoteShaping.Gain(127), played[0].Second.Volume, 5);
        Assert.Equal(NoteShaping.Gain(20), played[1].Second.Volume, 5);
        Assert.Equal(7, Global.ClicksCount);
    }

    [Fact]
    public void StoppingATakeLiftsItsKeysAndPedalAndEndsIt()
    {
        var s = KeyboardScene.Boot();
        double now = 0.0;
        var player = s.Takes;
        player.Clock = () => now;
        // Key 52 has no release in the take, so only Stop can lift it.
        player.Play(new Take("t", new[] { TakeEvent.Pedal(0.0, true), TakeEvent.Press(0.0, 48, 90), TakeEvent.Press(0.0, 52, 90), TakeEvent.Release(5.0, 48) }));
        s.Host.Step(1);
        Assert.True(s.Down("FourA") && s.Audio.PedalDown);

        player.Stop();
        s.Host.Step(1);
        Assert.False(s.Down("FourA"));
        Assert.False(s.View.Down[52].ActiveSelf);
        Assert.False(s.Audio.PedalDown);
        // Moves past the release at 5.0, which was still pending when the take was stopped.
        now = 6.0;
        s.Host.Step(1);
        Assert.False(s.Down("FourA")); // nothing more happens after a stop
    }

    [Fact]
    public void ATakeRecordedFromTheKeysHoldsWhatWasPlayedThroughEveryPath()
    {
        var s = KeyboardScene.Boot();
        string path = Path.Combine(dir, "t.mid");
        var recorder = s.Library.StartRecording(path, _ => { });
        // A finger on A4, a MIDI key on C5 with its velocity and the pedal, the sound switched to the guitar.
        var a4 = (IPointerDownHandler)s.Key("FourA").GetComponent<IKeyControl>()!;
        a4.OnPointerDown(new PointerEvent(0, default));
        ((IPointerUpHandler)a4).OnPointerUp(new PointerEvent(0, default));
        // MIDI note 72 is key 51 and 69 is key 48: the key is the note number less 21.
        s.Midi.Press(72, 33);
        s.Notes.Pedal(NoteSource.Midi, true);
        Global.InstrumentCount = 2;
        s.Midi.Release(72);
        s.Midi.Press(69, 100);
        s.Notes.Pedal(NoteSource.Midi, false);
        Assert.Same(recorder, s.Library.StopRecording());
        // The file is read only after the recorder reports that it has finished, within ten
        // seconds.
        Assert.True(recorder.WaitFinished(TimeSpan.FromSeconds(10)));

        var take = TakeMidi.Read(path, out _);
        // The instrument was set before C5 was released, yet it is expected after that release,
        // just ahead of the next press. Event times are not compared.
        Assert.Equal(
            new[]
            {
                (TakeEventKind.Press, 48, 127), (TakeEventKind.Release, 48, 0), (TakeEventKind.Press, 51, 33), (TakeEventKind.Pedal, 0, 127),
                (TakeEventKind.Release, 51, 0), (TakeEventKind.Instrument, 0, 2), (TakeEventKind.Press, 48, 100), (TakeEventKind.Pedal, 0, 0),
            },
            take.Events.Select(e => (e.Kind, e.Key, e.Value)));
    }
}
