using Tessaro.Sound;
using Tessaro.Sound.Analysis;

namespace Tessaro.Bench;

/// <summary>
/// What FluidSynth makes of the same SoundFont, note by note, for the figures set beside the app's:
/// every key of a program held (velocity 100, dry) until it has died away, read as its decay
/// curve, its mono sum and its first partial; and single scenes (a note at several velocities,
/// re-strikes, a release) rendered on demand. Notes are rendered eight to a run of FluidSynth,
/// so no run's file grows large.
/// </summary>
internal sealed class FluidReference
{
    /// <summary>Seconds each key is held for: longer than the longest note of the General MIDI set takes to die away.</summary>
    public const double HoldSeconds = 27;

    private const int Rate = FluidSynthOffline.Rate;

    private FluidReference(string soundFont) => SoundFont = soundFont;

    /// <summary>The SoundFont rendered.</summary>
    public string SoundFont { get; }

    /// <summary>Each key's decay curve, by program and key (0 to 87).</summary>
    public Dictionary<int, LevelCurve[]> Curves { get; } = new();

    /// <summary>Each key's mono-sum loss in dB, by program.</summary>
    public Dictionary<int, double[]> MonoLoss { get; } = new();

    /// <summary>Each key's first partial in Hz (a stiff string's fit), by program.</summary>
    public Dictionary<int, double[]> FirstPartial { get; } = new();

    /// <summary>The reference for <paramref name="soundFont"/>, or null (with a line) when FluidSynth is not installed.</summary>
    public static FluidReference? TryMeasure(string soundFont, IEnumerable<int> programs)
    {
        if (!FluidSynthOffline.Installed)
        {
            Console.WriteLine("sound: FluidSynth is not installed; its figures are left out");
            return null;
        }
        var reference = new FluidReference(soundFont);
        foreach (int program in programs)
            reference.MeasureHeld(program);
        return reference;
    }

    /// <summary>Renders a scene of <paramref name="events"/> with the program set on channel 0.</summary>
    public (float[] Left, float[] Right) Scene(int program, double seconds, params (double At, byte[] Bytes)[] events) =>
        FluidSynthOffline.Render(SoundFont, events.Prepend((0, FluidSynthOffline.Program(program))), seconds);

    private void MeasureHeld(int program)
    {
        var curves = new LevelCurve[88];
        var loss = new double[88];
        var first = new double[88];
        const int perRun = 8;
        Parallel.For(0, 88 / perRun, run =>
        {
            var events = new List<(double, byte[])> { (0, FluidSynthOffline.Program(program)) };
            for (int j = 0; j < perRun; j++)
            {
                int midi = 21 + run * perRun + j;
                events.Add((j * HoldSeconds + 0.05, FluidSynthOffline.NoteOn(midi, 100)));
                events.Add((j * HoldSeconds + HoldSeconds - 0.3, FluidSynthOffline.NoteOff(midi)));
            }
            var (l, r) = FluidSynthOffline.Render(SoundFont, events, perRun * HoldSeconds);
            for (int j = 0; j < perRun; j++)
            {
                int k = run * perRun + j, from = (int)(j * HoldSeconds * Rate), n = (int)((HoldSeconds - 0.35) * Rate);
                var left = l.AsSpan(from, n);
                var right = r.AsSpan(from, n);
                curves[k] = LevelCurve.Of(left, right, Rate);
                loss[k] = StereoFigures.MonoLossDb(left, right);
                int onset = LevelCurve.Onset(left, right);
                var mono = new float[Math.Min(n - onset, 3 * Rate)];
                for (int i = 0; i < mono.Length; i++)
                    mono[i] = 0.5f * (left[onset + i] + right[onset + i]);
                double et = Instruments.Frequency(k + 21);
                first[k] = Partials.Measure(mono, Rate / 10, Rate, et, program == 4 ? 0 : 1e-4, stiff: program != 4).First;
            }
        });
        Curves[program] = curves;
        MonoLoss[program] = loss;
        FirstPartial[program] = first;
    }
}
