using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Sound;
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// Taps far shorter than a frame, made with real X input on the real app's window, each heard in
/// the sound the app played, at its key's pitch: the first one right as the splash gives way to the
/// keyboard.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TapTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public TapTests(ITestOutputHelper output) => this.output = output;

    private const int Rate = 48000;
    private const int Block = 240; // 5 ms
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-taps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    // Rising, so each new note stands out over the one before as it fades.
    private static readonly string[] Keys = { "ThreeA", "FourC", "FourE", "FourG", "FourA", "FourB" };

    [WindowAndSoundFact]
    public void TwoMillisecondTapsOnTheKeysAreEachHeardFromTheFirstOneAfterTheSplash()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var prefs = PreferenceFile.Open(data))
            prefs.SetInt(PrefKeys.Privacyfirst, 1); // no privacy notice over the keys
        var points = KeyPoints();
        // As at any launch after the first: the app's bank cache holds the instruments.
        var library = SoundLibrary.Start(new AppConfig { CacheDir = DataPaths.CacheDir(Environment.GetEnvironmentVariable) }, 0, TextWriter.Null);
        Assert.True(library.WaitForCompletion(TimeSpan.FromSeconds(120)), "the sound bank did not finish rendering");
        library.Dispose();

        var sent = new List<double>();
        // The app records the sound it plays (its mixer's own output) into a WAV file: notes are
        // found there, where a sound server that runs dry for a moment on a busy machine leaves
        // no gap that would look like a note beginning.
        string heardPath = Path.Combine(dir, "heard.wav");
        using (var app = AppProcess.Start(output, new[] { "--data-dir", data, "--offline", "--size", "1280x720", "--record", heardPath }, AppProcess.Traced()))
        {
            var origin = app.SettledOrigin(app.Window());
            using var x = new XInput();
            // The pointer waits on the first key while the splash runs, so the tap needs no motion.
            x.MoveTo(origin.X + (int)points[0].X, origin.Y + (int)points[0].Y);
            // The main scene counts its start towards the rate prompt as soon as it starts.
            app.WaitFor(() => AppDriver.Stored(data, PrefKeys.Pianoratecount) == 1, "the main scene did not start", pollMs: 2);
            for (int i = 0; i < Keys.Length; i++)
            {
                if (i > 0)
                {
                    x.MoveTo(origin.X + (int)points[i].X, origin.Y + (int)points[i].Y);
                    Thread.Sleep(40);
                }
                sent.Add(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
                x.Tap(2);
                Thread.Sleep(900);
            }
            // Quitting the regular way stores the balance (one coin for each press the app took)
            // and closes the recording.
            app.Quit();
            // A tap that reaches the app while it draws a frame is taken when the frame is done.
            for (int i = 0; i < sent.Count; i++)
                sent[i] = app.HandledFrom(sent[i]);
        }

        Assert.Equal(Keys.Length, AppDriver.Stored(data, PrefKeys.Coin));
        var (samples, rate) = WavFile.ReadMono(heardPath);
        Assert.Equal(Rate, rate);
        var onsets = Onsets(samples);
        var heard = string.Join(", ", onsets.Select(o => (o / (double)Rate).ToString("F3", CultureInfo.InvariantCulture)));
        Assert.True(onsets.Count == Keys.Length, $"{Keys.Length} taps were sent, {onsets.Count} notes heard (at {heard} s of {samples.Length / (double)Rate:F2} s recorded)");
        // Where each note began against where its tap was taken, on the recording's timeline put
        // onto ours through the taps' median.
        var late = Enumerable.Range(0, Keys.Length).Select(i => onsets[i] / (double)Rate - sent[i]).ToArray();
        double usual = late.Order().ElementAt(Keys.Length / 2);
        for (int i = 0; i < Keys.Length; i++)
        {
            // The taps are 0.94 s apart: each note begins where its tap was taken, to within a
            // frame or two of a busy machine, so a tap heard with the next one fails this.
            double off = late[i] - usual;
            Assert.True(Math.Abs(off) < 0.12, $"tap {i}'s note began {off:F3} s from where the taps' timing puts it (notes at {heard} s; taps taken at {string.Join(", ", sent.Select(t => (t - sent[0]).ToString("F3", CultureInfo.InvariantCulture)))} s)");
            // The first note sounds alone: its pitch is the key's. A later one rings over the one
            // before, so its own fundamental must have come up with it.
            int midi = KeyTable.All.First(k => k.Name == Keys[i]).Midi;
            double expected = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
            if (i == 0)
            {
                Assert.Equal(midi, Pitch.NearestNote(Pitch.Detect(samples.AsSpan(onsets[i] + 2400, 4800), Rate, expected)));
            }
            else
            {
                double before = Level(samples.AsSpan(onsets[i] - 4800, 4800), expected);
                double after = Level(samples.AsSpan(onsets[i] + 1200, 4800), expected);
                Assert.True(after > 3 * before, $"tap {i} ({Keys[i]}): its fundamental rose only from {before:E2} to {after:E2}");
            }
        }
    }

    /// <summary>The amplitude of one frequency in a stretch of signal (a single DFT bin).</summary>
    private static double Level(ReadOnlySpan<float> x, double hz)
    {
        double re = 0, im = 0;
        for (int n = 0; n < x.Length; n++)
        {
            double w = 2 * Math.PI * hz * n / Rate;
            re += x[n] * Math.Cos(w);
            im -= x[n] * Math.Sin(w);
        }
        return Math.Sqrt(re * re + im * im) / x.Length;
    }

    /// <summary>Where each key is pressed in the window: low on the key, below the black keys.</summary>
    private static List<Vector2> KeyPoints()
    {
        var game = new Game(new GameServices());
        TessaroApp.Register(game, new AppConfig { Offline = true });
        game.Boot(SceneNames.GamePiano);
        var points = new List<Vector2>();
        foreach (var name in Keys)
        {
            var rect = (game.Find(name) ?? throw new InvalidOperationException($"no key {name}")).WorldRect;
            var p = game.Camera.WorldToScreen(new Vector2(rect.Center.X, rect.Y + rect.Height * 0.15f));
            Assert.InRange(p.X, 1f, game.Camera.ScreenSize.X - 1f);
            points.Add(p);
        }
        return points;
    }

    /// <summary>
    /// Note beginnings: a 5 ms block much louder than each of the four blocks 15 to 30 ms before it,
    /// at least 600 ms after the last. Against the loudest of several blocks, not one: the level
    /// of a low note measured over 5 ms (not a whole number of its periods) swings by half from
    /// block to block, and one such swing must not pass for a new note.
    /// </summary>
    private static List<int> Onsets(float[] samples)
    {
        int blocks = samples.Length / Block;
        var rms = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            double sum = 0;
            for (int j = 0; j < Block; j++)
            {
                double v = samples[b * Block + j];
                sum += v * v;
            }
            rms[b] = Math.Sqrt(sum / Block);
        }
        var onsets = new List<int>();
        int last = -1000;
        for (int b = 7; b < blocks; b++)
        {
            double before = Math.Max(Math.Max(rms[b - 3], rms[b - 4]), Math.Max(rms[b - 5], rms[b - 6]));
            if (rms[b] - before > 0.01 && rms[b] > 1.6 * before && b - last > 120)
            {
                onsets.Add(b * Block);
                last = b;
            }
        }
        return onsets;
    }
}
