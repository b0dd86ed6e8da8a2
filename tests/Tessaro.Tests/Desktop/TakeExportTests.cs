using System.Diagnostics;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Desktop.Audio;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Engine.Storage;
using Tessaro.Keyboard;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;
using Tessaro.Tests.Sound;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// A take played on the keys in the real window through the sound device, as the mixer played it
/// (its own tap: a sound server that runs dry on a busy machine puts silence into what it plays),
/// against the same take exported as WAV.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TakeExportTests
{
    [WindowAndSoundFact]
    public void AnExportedTakeSoundsAsThePlaybackWasHeardInPitchAndLength() => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { AdLoadSeconds = 0.1f };
        using var library = SoundLibrary.Start(config, 0, TextWriter.Null);
        Assert.True(library.WaitForCompletion(TimeSpan.FromSeconds(90)), "the sound bank did not finish rendering");
        // C4, then G4 with the key held 0.4 s: both damped as they come up.
        var take = new Take("export", new[]
        {
            TakeEvent.Press(0.3, 39, 110), TakeEvent.Release(0.7, 39),
            TakeEvent.Press(1.2, 46, 110), TakeEvent.Release(1.6, 46),
        });
        float[] exported = Array.Empty<float>();
        var frames = new List<(double At, long Played)>();
        double playedAt = 0;

        MixerRecording? recording = null;
        {
            using var window = new DesktopWindow(1280, 720, TextWriter.Null);
            using var ads = LocalAdNetwork.Install(config);
            var sound = DesktopAudio.Open(TextWriter.Null);
            var output = sound.Output;
            try
            {
                var prefs = new MemoryPreferenceStore();
                prefs.SetInt(PrefKeys.Privacyfirst, 1);
                prefs.SetInt(PrefKeys.Instrument, 0);
                prefs.SetInt(PrefKeys.Dampers, 1);
                var services = new GameServices { Preferences = prefs, Audio = output };
                services.Provide(library);
                var game = new Game(services);
                TessaroApp.Register(game, config);
                game.Boot(SceneNames.GamePiano);
                Assert.True(sound.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the sound device did not start");
                Assert.True(MixerRecording.WaitUntilSteady(sound, TimeSpan.FromSeconds(10)), "the sound device does not take the sound as fast as it plays");
                recording = new MixerRecording(Assert.IsType<Mixer>(output));
                var clock = Stopwatch.StartNew();
                window.Run(game, new WindowRunOptions
                {
                    Frames = 1_000_000,
                    BeforeFrame = f =>
                    {
                        if (f == 2)
                        {
                            playedAt = Now();
                            game.Find("TakeButtons")!.GetComponent<TakeControls>()!.Player.Play(take);
                        }
                        if (clock.Elapsed.TotalSeconds > 5)
                            game.RequestQuit();
                        Thread.Sleep(4);
                        // The frame's update, where the player starts what is due, follows at once:
                        // its time, and how far the sound device had taken the mixer's sound by then.
                        frames.Add((Now(), sound.Stats.Frames));
                    },
                });
                // The same clips, hall and limiter, offline, mono like the sink's recording.
                var stereo = new List<float>();
                TakeRenderer.Of(AudioController.acInstance!).Render(take, s => stereo.AddRange(s.ToArray()));
                exported = new float[stereo.Count / 2];
                for (int i = 0; i < exported.Length; i++)
                    exported[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
            }
            finally
            {
                recording?.Stop();
                sound.Dispose();
            }
        }
        var heard = recording!.Stop();

        var (heardFirst, heardSecond, heardEnd) = Landmarks(heard);
        var (fileFirst, fileSecond, fileEnd) = Landmarks(exported);
        // The player starts what is due at the next frame, and its note enters the sound the mixer
        // makes next: where in the recording a step lands is read off how much sound the device had
        // taken when the frame that took it ran. On a busy machine a frame drawn in software lasts
        // far longer than the display's, and a sound server that runs dry takes less sound than
        // time passes; both move the notes, and both are in this count.
        long Played(double at) => frames.First(f => f.At >= playedAt + at).Played;
        double Shift(TakeEvent from, TakeEvent to) => (Played(to.Seconds) - Played(from.Seconds)) / 48000.0 - (to.Seconds - from.Seconds);
        double secondLate = Shift(take.Events[0], take.Events[2]);
        double endLate = Shift(take.Events[0], take.Events[3]);
        // The notes are as far apart, and the sound as long after the first, to within a frame,
        // where the steps landed.
        Assert.InRange((fileSecond - fileFirst) / 48000.0, 0.9 - 0.05, 0.9 + 0.05);
        Assert.InRange((heardSecond - heardFirst - (fileSecond - fileFirst)) / 48000.0 - secondLate, -0.025, 0.025);
        Assert.InRange((heardEnd - heardFirst - (fileEnd - fileFirst)) / 48000.0 - endLate, -0.06, 0.06);
        foreach (var (signal, at, note) in new[] { (heard, heardFirst, 60), (exported, fileFirst, 60), (heard, heardSecond, 67), (exported, fileSecond, 67) })
            Assert.Equal(note, Pitch.NearestNote(Pitch.Detect(signal.AsSpan(at + 2400, 9600), 48000, 440 * Math.Pow(2, (note - 69) / 12.0))));
        // The levels match too: the export is what the device plays, not a louder or softer mix.
        double ratio = MidiSession.Rms(exported.AsSpan(fileFirst, 9600)) / MidiSession.Rms(heard.AsSpan(heardFirst, 9600));
        Assert.InRange(ratio, 0.7, 1.4);
    });

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // The first onset, the onset of the second note (the first millisecond whose next 50 ms hold G4
    // far stronger than C4) and the end of the sound (the last sample above -50 dB).
    private static (int First, int Second, int End) Landmarks(float[] x)
    {
        int first = MidiSession.Onset(x, 0.02f);
        Assert.True(first >= 0, "nothing was heard");
        int second = -1;
        for (int i = first + 24000; i + 2400 < x.Length; i += 48)
        {
            var w = x.AsSpan(i, 2400);
            double g = MidiSession.Amplitude(w, 392.0), c = MidiSession.Amplitude(w, 261.63);
            if (g > 0.01 && g > 3 * c)
            {
                second = i;
                break;
            }
        }
        Assert.True(second > 0, "the second note was not heard");
        int end = Array.FindLastIndex(x, v => Math.Abs(v) > 0.003f);
        return (first, second, end);
    }
}
