using System.Diagnostics;
using Tessaro.Ads.Local;
using Tessaro.Ads;
using Tessaro.Desktop.Audio;
using Tessaro.Desktop.Midi;
using Tessaro.Desktop.Native;
using Tessaro.Desktop;
using Tessaro.Engine.Audio;
using Tessaro.Engine.Storage;
using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Sound;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The app's main scene in a real window with the real sound device, played through a FIFO on the
/// MIDI input as another program would, while the mixer's own output is recorded. Each step of the
/// script is sent from the host loop's frame callback at its time (seconds after the first frame),
/// but never sooner after the step before it was taken in (its message handled by the app, its
/// action done) than the script's gap between them: a starved machine may stretch the script, never
/// squeeze two steps into one frame. <c>handled</c>, when given, receives the moment (seconds on the
/// run's clock) each step was taken in, so a test reads its sound where the app really played it.
/// The run ends a while after the last step. Returns the recording, mono at the mixer's rate (48 kHz).
/// </summary>
internal static class MidiSession
{
    public sealed record Step(double At, byte[]? Bytes = null, Action? Act = null);

    public static Step Bytes(double at, params int[] bytes) => new(at, bytes.Select(b => (byte)b).ToArray());

    public static float[] Play(IReadOnlyDictionary<string, int> prefs, IReadOnlyList<Step> script, double tail, Action<Game>? check = null,
        Action<DesktopWindow, Game>? withWindow = null, double[]? handled = null)
    {
        var taken = handled ?? new double[script.Count];
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { AdLoadSeconds = 0.1f };
        var library = SoundLibrary.Start(config, 0, TextWriter.Null);
        Assert.True(library.WaitForCompletion(TimeSpan.FromSeconds(90)), "the sound bank did not finish rendering");

        string fifo = Path.Combine(Path.GetTempPath(), "tessaro-midi-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(0, Libc.MkFifo(fifo, 0x180));
        try
        {
            MixerRecording? recording = null;
            {
                using var window = new DesktopWindow(1280, 720, TextWriter.Null);
                using var ads = LocalAdNetwork.Install(config);
                var sound = DesktopAudio.Open(TextWriter.Null);
                var output = sound.Output;
                var mixer = Assert.IsType<Mixer>(output);
                Assert.Equal(48000, mixer.SampleRate);
                FileStream? writer = null;
                MidiInputs? inputs = null;
                try
                {
                    var store = new MemoryPreferenceStore();
                    store.SetInt(PrefKeys.Privacyfirst, 1);
                    foreach (var (k, v) in prefs)
                        store.SetInt(k, v);
                    var services = new GameServices { Preferences = store, Audio = output };
                    services.Provide(library);
                    var game = new Game(services);
                    TessaroApp.Register(game, config);
                    game.Boot(SceneNames.GamePiano);
                    var inbox = game.Services.Resolve<MidiInbox>();
                    inputs = MidiInputs.Open(fifo, inbox, game.Services.Resolve<MidiDevices>(), TextWriter.Null);
                    var keys = game.Services.Resolve<MidiKeys>();
                    int eventsHandled = 0;
                    Action<MidiEvent> play = e =>
                    {
                        eventsHandled++;
                        keys.Handle(e);
                    };
                    // The reader waits for a writer; opening the writer waits for the reader.
                    var opening = Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
                    Assert.True(opening.Wait(10_000), "the MIDI reader did not open the FIFO");
                    writer = opening.Result;
                    var started = Stopwatch.StartNew();
                    while (sound.IsOpen && sound.Stats.Callbacks == 0 && started.ElapsedMilliseconds < 5000)
                        Thread.Sleep(5);
                    Assert.True(MixerRecording.WaitUntilSteady(sound, TimeSpan.FromSeconds(10)), "the sound device does not take the sound as fast as it plays");
                    recording = new MixerRecording(mixer);
                    withWindow?.Invoke(window, game);

                    var clock = Stopwatch.StartNew();
                    int next = 0, messagesSent = 0;
                    bool waiting = false; // the last step sent is a message the app has not taken in yet
                    double sentAt = 0;
                    double end = double.MaxValue;
                    if (script.Count == 0)
                        end = tail;
                    window.Run(game, new WindowRunOptions
                    {
                        Frames = 1_000_000,
                        BeforeFrame = _ =>
                        {
                            double now = clock.Elapsed.TotalSeconds;
                            while (!waiting && next < script.Count && now >= Due(script, taken, next))
                            {
                                var s = script[next];
                                if (s.Bytes != null)
                                {
                                    writer.Write(s.Bytes);
                                    writer.Flush();
                                    messagesSent++;
                                    waiting = true;
                                    sentAt = now;
                                }
                                s.Act?.Invoke();
                                if (!waiting)
                                    taken[next] = clock.Elapsed.TotalSeconds;
                                next++;
                            }
                            inbox.Drain(play);
                            if (waiting && now - sentAt > 10)
                                throw new TimeoutException($"the app did not take in step {next - 1} of the script within 10 s");
                            if (waiting && eventsHandled >= messagesSent)
                            {
                                waiting = false;
                                taken[next - 1] = clock.Elapsed.TotalSeconds;
                            }
                            if (!waiting && next == script.Count && end == double.MaxValue)
                                end = taken[^1] + tail;
                            if (now >= end)
                                game.RequestQuit();
                            // Paced like a display would, so a frame is about a sixtieth of a second.
                            Thread.Sleep(4);
                        },
                    });
                    check?.Invoke(game);
                }
                finally
                {
                    recording?.Stop();
                    writer?.Dispose();
                    inputs?.Dispose();
                    sound.Dispose();
                }
            }
            return recording.Stop();
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    // When step i may be sent: at its time, and not before its gap after the step before was taken in.
    private static double Due(IReadOnlyList<Step> script, double[] taken, int i) =>
        i == 0 ? script[0].At : Math.Max(script[i].At, taken[i - 1] + script[i].At - script[i - 1].At);

    /// <summary>The first sample from <paramref name="from"/> on whose magnitude passes <paramref name="threshold"/>, or -1.</summary>
    public static int Onset(float[] samples, float threshold, int from = 0)
    {
        for (int i = Math.Max(0, from); i < samples.Length; i++)
        {
            if (Math.Abs(samples[i]) > threshold)
                return i;
        }
        return -1;
    }

    /// <summary>The amplitude of the component at <paramref name="hz"/> in a stretch of signal (Goertzel, Hann window).</summary>
    public static double Amplitude(ReadOnlySpan<float> x, double hz, int rate = 48000)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0, wsum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            wsum += win;
            double s0 = x[i] * win + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(power, 0)) / wsum;
    }

    /// <summary>The root-mean-square level of a stretch of signal.</summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }
}
