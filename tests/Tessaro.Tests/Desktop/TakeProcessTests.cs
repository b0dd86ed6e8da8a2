using System.Diagnostics;
using System.Runtime.InteropServices;
using NAudio.Midi;
using Tessaro.Engine.Storage;
using Tessaro.Notes;
using Tessaro.Takes;
using Tessaro.Tests.Sound;
using Xunit.Abstractions;
using NoteEvent = NAudio.Midi.NoteEvent;

namespace Tessaro.Tests.Desktop;

/// <summary>Takes recorded and played by the real app, with real X key presses and the sound server.</summary>
[Collection(WindowCollection.Name)]
public sealed class TakeProcessTests : IDisposable
{
    // Hold and gap of each press the test plays, in seconds.
    private const double Hold = 0.18, Gap = 0.12;

    // The app stamps a key as its window's events are handled, between frames: a time is good to a
    // frame of the display, plus the scheduling of a busy machine.
    private const double Frame = 1.0 / 60, Slack = 0.02;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-takes-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public TakeProcessTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowTheory]
    [InlineData(15)] // SIGTERM: the regular quit writes the take a last time
    [InlineData(9)]  // SIGKILL: what was written a moment before is on disk, complete
    public void KeysPlayedOnTheComputerKeyboardLandInTheTakeWithTheirKeysOrderAndTimes(int signal)
    {
        string take = Path.Combine(dir, "played.mid");
        using var app = Start("--scene", "Scenes/GamePiano", "--record", take);
        app.WaitFor(() => Stored("Pianoratecount") == 1, "the main scene did not start");
        AppDriver.Xdotool("windowfocus", "--sync", app.Window());
        using var x = new XInput();
        // Until the window takes keys a press may fall on nothing: press until the take holds one.
        int warm = 0;
        app.WaitFor(() =>
        {
            Play(x, "slash");
            Thread.Sleep(800);
            warm = Presses(take);
            return warm > 0;
        }, "no press reached the take");
        Thread.Sleep(300);
        // Z, X and C are three white keys in a row; Z again is the first once more.
        string[] keys = { "z", "x", "c", "z" };
        var sent = Play(x, keys);
        Thread.Sleep(1300); // past the writer's next turn
        Assert.False(app.HasExited, "the app ended early: " + app.Tail());
        if (signal == 15)
            app.Quit(signal);
        else
            app.Kill();

        var t = TakeMidi.Read(take, out int dropped);
        Assert.Equal(0, dropped);
        var played = t.Events.Where(e => e.Kind is TakeEventKind.Press or TakeEventKind.Release).ToArray();
        Assert.Equal(2 * (warm + keys.Length), played.Length);
        var mine = played[^(2 * keys.Length)..];
        // Down, up, down, up…, the same key each time it goes down and comes up.
        for (int i = 0; i < mine.Length; i++)
            Assert.Equal(i % 2 == 0 ? TakeEventKind.Press : TakeEventKind.Release, mine[i].Kind);
        int[] struck = mine.Where(e => e.Kind == TakeEventKind.Press).Select(e => e.Key).ToArray();
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(struck[i], mine[2 * i + 1].Key);
        Assert.Equal(NextWhite(struck[0]), struck[1]);
        Assert.Equal(NextWhite(struck[1]), struck[2]);
        Assert.Equal(struck[0], struck[3]);
        // Each step lasts as long as it did when the keys were sent, to within a frame. The server
        // made a key's event between the moments taken just before sending it and after the
        // server's answer behind it, and a key that reaches the app during a frame's work is
        // stamped when the frame is done: so a step lies between the shortest and the longest
        // those moments allow.
        var handled = sent.Select(s => (From: app.HandledFrom(s.Before), To: app.HandledFrom(s.After))).ToArray();
        for (int i = 1; i < mine.Length; i++)
        {
            double took = mine[i].Seconds - mine[i - 1].Seconds;
            double shortest = handled[i].From - handled[i - 1].To, longest = handled[i].To - handled[i - 1].From;
            Assert.True(took >= shortest - (Frame + Slack) && took <= longest + (Frame + Slack),
                $"step {i}: {took:F3} s in the take where the keys were sent and could be taken {shortest:F3} to {longest:F3} s apart");
        }
    }

    [WindowAndSoundFact]
    public void PlayingATwoTrackFileWithATempoChangeSoundsItsNotesAtTheirPitchesAndTimesAndEarnsNothing()
    {
        // 96 ticks a quarter at 120 beats a minute, then 60 from tick 192 (one second in).
        // A4 on the first track at 0.5 s; E5 on the second at tick 288: 2.0 s (1.5 s if the change were ignored).
        var events = new MidiEventCollection(1, 96);
        var head = events.AddTrack();
        head.Add(new TempoEvent(500_000, 0));
        head.Add(new TempoEvent(1_000_000, 192));
        head.Add(new MetaEvent(MetaEventType.EndTrack, 0, 400));
        var first = events.AddTrack();
        first.Add(new NoteEvent(96, 1, MidiCommandCode.NoteOn, 69, 110));
        first.Add(new NoteEvent(168, 1, MidiCommandCode.NoteOff, 69, 0));
        first.Add(new NoteEvent(170, 1, MidiCommandCode.NoteOn, 127, 110)); // beyond C8: dropped, and said so
        first.Add(new MetaEvent(MetaEventType.EndTrack, 0, 400));
        var second = events.AddTrack();
        second.Add(new NoteEvent(288, 2, MidiCommandCode.NoteOn, 76, 110));
        second.Add(new NoteEvent(360, 2, MidiCommandCode.NoteOff, 76, 0));
        second.Add(new MetaEvent(MetaEventType.EndTrack, 0, 400));
        events.PrepareForExport();
        string song = Path.Combine(dir, "song.mid");
        MidiFile.Export(song, events);

        using var recording = new SinkRecording();
        Assert.True(recording.WaitForData(TimeSpan.FromSeconds(10)), "the sink recorder did not start");
        using var app = Start("--scene", "Scenes/GamePiano", "--play", song);
        app.WaitFor(() => app.Errors.Any(l => l.Contains("outside the 88 keys")), "no line about the note outside the keys", 120);
        Thread.Sleep(4000);
        app.Quit();
        var heard = recording.Stop();

        Assert.Single(app.Errors, l => l == "Tessaro: 1 note of song.mid lie outside the 88 keys and are left out.");
        Assert.Equal(100, Stored("Coin"));
        int a = MidiSession.Onset(heard, 0.02f);
        Assert.True(a >= 0, "nothing was heard");
        // The second note: the first place, past the first note, where E5 is far stronger than A4.
        int b = -1;
        for (int i = a + 4800; i + 4800 < heard.Length; i += 240)
        {
            var w = heard.AsSpan(i, 4800);
            if (MidiSession.Amplitude(w, 659.26) > 0.02 && MidiSession.Amplitude(w, 659.26) > 3 * MidiSession.Amplitude(w, 440))
            {
                b = i;
                break;
            }
        }
        Assert.True(b > 0, "the second note was not heard");
        double apart = (b - a) / 48000.0;
        Assert.InRange(apart, 1.5 - 0.1, 1.5 + 0.1);
        Assert.Equal(69, Pitch.NearestNote(Pitch.Detect(heard.AsSpan(a + 2400, 9600), 48000, 440)));
        Assert.Equal(76, Pitch.NearestNote(Pitch.Detect(heard.AsSpan(b + 2400, 9600), 48000, 659.26)));
    }

    [WindowFact]
    public void AFileThatIsNotMidiGetsOneLineAndTheAppGoesOn()
    {
        string bad = Path.Combine(dir, "notes.mid");
        File.WriteAllText(bad, "these are not notes");
        using var app = Start("--scene", "Scenes/GamePiano", "--play", bad);
        app.WaitFor(() => app.Errors.Any(l => l.Contains("cannot be played")), "no line about the file", 120);
        Thread.Sleep(1000);
        Assert.False(app.HasExited, "the app ended: " + app.Tail());
        app.Quit();
        Assert.Single(app.Errors, l => l.StartsWith($"Tessaro: {bad} cannot be played: it is not a standard MIDI file", StringComparison.Ordinal));
    }

    private static int NextWhite(int key)
    {
        int k = key + 1;
        while (Tessaro.Notes.KeyTable.All[k].IsBlack)
            k++;
        return k;
    }

    /// <summary>Presses and releases each key in turn, held <see cref="Hold"/> and <see cref="Gap"/> apart; returns when each event was sent.</summary>
    private static List<(double Before, double After)> Play(XInput x, params string[] keys)
    {
        var sent = new List<(double Before, double After)>();
        foreach (var k in keys)
        {
            sent.Add(x.Key(k, down: true));
            Until(sent[^1].After + Hold);
            sent.Add(x.Key(k, down: false));
            Until(sent[^1].After + Gap);
        }
        return sent;
    }

    private static void Until(double seconds)
    {
        double left;
        while ((left = seconds - Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency) > 0)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.005)));
    }

    private static int Presses(string take)
    {
        try
        {
            return File.Exists(take) ? TakeMidi.Read(take, out _).Presses : 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return 0;
        }
    }

    private AppProcess Start(params string[] extra)
    {
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Coin\": 100}");
        return AppProcess.Start(output, new[] { "--data-dir", dir }.Concat(extra), new Dictionary<string, string?> { ["XDG_MUSIC_DIR"] = Path.Combine(dir, "music"), ["TESSARO_TRACE_LATENCY"] = "1" });
    }

    private int? Stored(string key) => AppDriver.Stored(dir, key);
}
