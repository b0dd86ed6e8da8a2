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

namespace Tessaro.Tests.Desktop;

/// <summary>
/// Taps far shorter than a frame, made with real X input on the real app's window, each heard from
/// the sound server at its key's pitch: the first one right as the splash gives way to the keyboard.
/// </summary>
[Collection("Window")]
public sealed class TapTests : IDisposable
{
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
        SoundLibrary.ResetCurrent();

        var sent = new List<double>();
        float[] samples;
        using (var recording = new SinkRecording())
        {
            using var app = StartApp(data);
            try
            {
                var origin = WindowOrigin(app);
                using var x = new XInput();
                // The pointer waits on the first key while the splash runs, so the tap needs no motion.
                x.MoveTo(origin.X + (int)points[0].X, origin.Y + (int)points[0].Y);
                var clock = Stopwatch.StartNew();
                // The main scene counts its start towards the rate prompt as soon as it starts.
                WaitFor(() => AppDriver.Stored(data, PrefKeys.Pianoratecount) == 1, app, 60_000);
                for (int i = 0; i < Keys.Length; i++)
                {
                    if (i > 0)
                    {
                        x.MoveTo(origin.X + (int)points[i].X, origin.Y + (int)points[i].Y);
                        Thread.Sleep(40);
                    }
                    sent.Add(clock.Elapsed.TotalSeconds);
                    x.Tap(2);
                    Thread.Sleep(900);
                }
                // The recorder hands over what it heard with a little delay: leave it time to catch up.
                Thread.Sleep(2000);
            }
            finally
            {
                // Quitting the regular way stores the balance: one coin for each press the app took.
                if (!app.HasExited)
                    AppDriver.Signal(app.Id, 15);
                if (!app.WaitForExit(20_000))
                    app.Kill();
            }
            samples = recording.Stop();
        }

        Assert.Equal(Keys.Length, AppDriver.Stored(data, PrefKeys.Coin));
        var onsets = Onsets(samples);
        var heard = string.Join(", ", onsets.Select(o => (o / (double)Rate).ToString("F3", CultureInfo.InvariantCulture)));
        Assert.True(onsets.Count == Keys.Length, $"{Keys.Length} taps were sent, {onsets.Count} notes heard (at {heard} s of {samples.Length / (double)Rate:F2} s recorded)");
        for (int i = 0; i < Keys.Length; i++)
        {
            // Each note begins where its tap was sent, counted from the first. The taps are 0.9 s
            // apart, so a tap heard with the next one fails this. The bound allows for the sound
            // server's timeline against ours shifting once by up to about 0.15 s after an early
            // underrun, seen on a loaded machine.
            double apart = (onsets[i] - onsets[0]) / (double)Rate;
            double sentApart = sent[i] - sent[0];
            Assert.True(Math.Abs(apart - sentApart) < 0.2, $"tap {i} was sent {sentApart:F3} s after the first, its note began {apart:F3} s after");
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

    /// <summary>Note beginnings: a 5 ms block much louder than the block 15 ms before it, at least 600 ms after the last.</summary>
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
        for (int b = 3; b < blocks; b++)
        {
            double before = rms[b - 3];
            if (rms[b] - before > 0.01 && rms[b] > 1.6 * before && b - last > 120)
            {
                onsets.Add(b * Block);
                last = b;
            }
        }
        return onsets;
    }

    private Process StartApp(string data)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        foreach (var a in new[] { "--data-dir", data, "--offline", "--size", "1280x720" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>The top-left corner of the app's window on the screen.</summary>
    private static (int X, int Y) WindowOrigin(Process app)
    {
        var sw = Stopwatch.StartNew();
        (int, int) last = (-1, -1);
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            Assert.False(app.HasExited, "the app ended before its window opened");
            var ids = Output("xdotool", "search", "--pid", app.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Tessaro$");
            var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null)
            {
                var geometry = Output("xdotool", "getwindowgeometry", "--shell", id);
                int x = -1, y = -1;
                foreach (var line in geometry.Split('\n'))
                {
                    if (line.StartsWith("X=", StringComparison.Ordinal))
                        x = int.Parse(line[2..], CultureInfo.InvariantCulture);
                    if (line.StartsWith("Y=", StringComparison.Ordinal))
                        y = int.Parse(line[2..], CultureInfo.InvariantCulture);
                }
                // The window is centred on the screen after it opens: take a place that holds still.
                if (x >= 0 && y >= 0 && (x, y) == last)
                    return (x, y);
                last = (x, y);
                Thread.Sleep(150);
                continue;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException("the app's window did not appear");
    }

    private static string Output(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text;
    }



    private static void WaitFor(Func<bool> condition, Process app, int ms)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(app.HasExited, "the app ended early");
            Assert.True(sw.ElapsedMilliseconds < ms, "the main scene did not start");
            Thread.Sleep(2);
        }
    }
}
