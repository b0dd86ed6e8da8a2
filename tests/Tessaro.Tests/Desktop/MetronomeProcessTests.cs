using System.Globalization;
using Tessaro.Engine.Audio;
using Tessaro.Engine.Storage;
using Tessaro.State;
using Tessaro.Tests.Sound;
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The metronome of the real app, heard in the sound it records (its mixer's own output, as
/// <c>--record PATH.wav</c> writes it): each click on the very frame its tempo puts it on, the
/// first of each bar accented.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MetronomeProcessTests : IDisposable
{
    private const int Rate = 48000;

    // The clicks' tones: the accent's and the other beats'.
    private const double AccentHz = 2093.0, PlainHz = 1396.9;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-metronome-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public MetronomeProcessTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowAndSoundTheory]
    [InlineData(59, null, 3, 7.5)]   // --metronome for the run, 3/4: 48813.56 frames a click, so 48813 or 48814
    [InlineData(233, null, 4, 3.0)]  // 4/4: 12360.52 frames, 12360 and 12361 by turns
    [InlineData(null, 300, 6, 3.0)]  // stored on at the last quit, 6/8 at 300: 9600 frames
    public void EachClickSoundsOnTheFrameItsTempoPutsItOnWithTheFirstOfEachBarAccented(int? flag, int? stored, int beats, double seconds)
    {
        var prefs = new Dictionary<string, int> { [PrefKeys.Privacyfirst] = 1, [PrefKeys.Metronomebeats] = beats };
        if (stored is { } s)
        {
            prefs[PrefKeys.Metronome] = 1;
            prefs[PrefKeys.Metronometempo] = s;
        }
        else
        {
            // A stored tempo the run's flag goes over.
            prefs[PrefKeys.Metronometempo] = 200;
        }
        using (var file = PreferenceFile.Open(dir))
        {
            foreach (var (k, v) in prefs)
                file.SetInt(k, v);
        }
        int tempo = flag ?? stored!.Value;
        string heardPath = Path.Combine(dir, "heard.wav");
        var args = new List<string> { "--data-dir", dir, "--offline", "--scene", "Scenes/GamePiano", "--record", heardPath };
        if (flag is { } f)
            args.AddRange(new[] { "--metronome", f.ToString(CultureInfo.InvariantCulture) });
        using (var app = AppProcess.Start(output, args))
        {
            app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Pianoratecount) == 1, "the main scene did not start");
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            app.Quit();
            Assert.DoesNotContain(app.Errors, l => l.Contains("metronome", StringComparison.OrdinalIgnoreCase));
        }
        // The run's tempo is not stored, nor is the metronome left on by it.
        Assert.Equal(flag == null ? 1 : null, AppDriver.Stored(dir, PrefKeys.Metronome));
        Assert.Equal(stored ?? 200, AppDriver.Stored(dir, PrefKeys.Metronometempo));

        var (samples, rate) = WavFile.ReadMono(heardPath);
        Assert.Equal(Rate, rate);
        var onsets = Onsets(samples);
        Assert.True(onsets.Count >= 6, $"{onsets.Count} clicks heard in {samples.Length / (double)Rate:F2} s");

        // Click n of a run sounds FrameOf(n) frames after the first, which comes after the
        // recording began (the metronome starts with the first frame, the recording before it).
        var steps = onsets.Select(o => (long)(o - onsets[0])).ToArray();
        var off = steps.Select((step, n) => step - ClickTrack.FrameOf(n, tempo, Rate)).ToArray();
        output.WriteLine($"{onsets.Count} clicks at {tempo} a minute, {string.Join(", ", steps.Zip(steps.Skip(1), (a, b) => b - a))} frames apart");
        Assert.True(off.All(o => o == 0), $"at {tempo} a minute the clicks came {string.Join(", ", steps.Zip(steps.Skip(1), (a, b) => b - a))} frames apart, " +
            $"{string.Join(", ", off)} frames off the tempo's");

        // The accented clicks are a bar apart, every other click plain.
        var accented = onsets.Select(o => Amplitude(samples.AsSpan(o, 960), AccentHz) > 2 * Amplitude(samples.AsSpan(o, 960), PlainHz)).ToArray();
        var plain = onsets.Select(o => Amplitude(samples.AsSpan(o, 960), PlainHz) > 2 * Amplitude(samples.AsSpan(o, 960), AccentHz)).ToArray();
        for (int n = 0; n < onsets.Count; n++)
            Assert.True(n % beats == 0 ? accented[n] : plain[n], $"click {n}: accents heard {string.Join("", accented.Select(a => a ? 'A' : '.'))} in a bar of {beats}");
    }

    /// <summary>
    /// Where each click begins: the first sample well above silence after at least 50 ms of it. A
    /// click starts at its full height, so this is its first frame.
    /// </summary>
    private static List<int> Onsets(float[] x)
    {
        var onsets = new List<int>();
        int quiet = Rate / 20; // the recording begins before the metronome does
        for (int i = 0; i < x.Length; i++)
        {
            float a = Math.Abs(x[i]);
            if (a > 0.02f && quiet >= Rate / 20 && i + Rate / 20 <= x.Length)
                onsets.Add(i);
            quiet = a < 0.001f ? quiet + 1 : 0;
        }
        return onsets;
    }

    private static double Amplitude(ReadOnlySpan<float> x, double hz) => MidiSession.Amplitude(x, hz, Rate);
}
