using System.Diagnostics;
using Tessaro.Desktop.Native;

namespace Tessaro.Bench;

/// <summary>
/// Checks the bench's way of timing sounds against a known answer: the bench's own playback
/// stream writes silence and, at random moments, a tone, asking the stream just before each tone
/// how long until what it writes next is played. That time is when the tone must reach the sink;
/// the same placement and onset search that time the app's presses must find it there.
/// </summary>
internal static unsafe class TimingCheck
{
    /// <summary>Plays <paramref name="tones"/> tones and returns the errors (measured minus expected, ms), or null with the reason.</summary>
    public static double[]? Run(BenchStage stage, int tones, out string? why)
    {
        using var timeline = SinkTimeline.TryStart(stage.Sound.Address, "out", out why);
        if (timeline == null)
            return null;
        const int rate = SinkTimeline.Rate, block = 96;
        var sampleSpec = new LibPulse.SampleSpec { Format = LibPulse.SampleFloat32Le, Rate = rate, Channels = 1 };
        var attr = new LibPulse.BufferAttr { MaxLength = uint.MaxValue, TLength = 480 * 4, PreBuf = uint.MaxValue, MinReq = block * 4, FragSize = uint.MaxValue };
        int error;
        nint s = LibPulseSimple.New(stage.Sound.Address, "tessaro-bench", LibPulseSimple.Playback, "out", "known tone", &sampleSpec, null, &attr, &error);
        if (s == 0)
        {
            why = $"no playback stream (error {error})";
            return null;
        }
        var silence = new float[block];
        var tone = Enumerable.Range(0, rate * 30 / 1000).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 1000 * i / rate)).ToArray();
        var sent = new List<(long At, double ExpectedMs)>();
        var rng = new Random(23);
        try
        {
            timeline.WaitUntilSettled();
            var clock = Stopwatch.StartNew();
            double nextTone = 0.5;
            while (sent.Count < tones)
            {
                if (clock.Elapsed.TotalSeconds >= nextTone)
                {
                    long at = Stopwatch.GetTimestamp();
                    double expected = LibPulseSimple.GetLatency(s, &error) / 1000.0;
                    fixed (float* p = tone)
                        LibPulseSimple.Write(s, p, (nuint)(tone.Length * 4), &error);
                    sent.Add((at, expected));
                    nextTone = clock.Elapsed.TotalSeconds + 0.25 + rng.NextDouble() * 0.1;
                }
                fixed (float* p = silence)
                    LibPulseSimple.Write(s, p, block * 4, &error);
            }
            for (int i = 0; i < rate / 2 / block; i++)
            {
                fixed (float* p = silence)
                    LibPulseSimple.Write(s, p, block * 4, &error);
            }
        }
        finally
        {
            LibPulseSimple.Free(s);
        }
        var heard = HeardPresses.Latencies(timeline, sent.Select(t => t.At).ToArray());
        if (heard.Any(h => h == null))
        {
            why = $"{heard.Count(h => h == null)} of {tones} known tones were not found";
            return null;
        }
        return heard.Select((h, i) => h!.Value - sent[i].ExpectedMs).ToArray();
    }
}
