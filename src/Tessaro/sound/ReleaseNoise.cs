using System.Runtime.CompilerServices;
using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// How loud the guitar's string noise sounds when a key comes up: as the squeak of a finger
/// leaving a string, always well under the note it ends (15 dB under the note's level over its
/// last 50 ms, so never within 12 dB of it), and softer still after a short note, whose finger
/// barely pressed the string. A note that has died away leaves nothing to squeak.
/// </summary>
public static class ReleaseNoise
{
    /// <summary>Decibels the noise's loudest 10 ms stay under the note's level at its release.</summary>
    public const double UnderNoteDb = 15;

    /// <summary>Notes held shorter than this get a softer noise, down to <see cref="ShortNoteDb"/> less for the shortest.</summary>
    public const double ShortNoteSeconds = 0.3;

    /// <summary>How much softer the noise after the shortest note is.</summary>
    public const double ShortNoteDb = 6;

    private static readonly ConditionalWeakTable<ClipData, StrongBox<double>> Loudest = new();

    /// <summary>
    /// The gain to play <paramref name="noise"/> at when a note of <paramref name="note"/>, played at
    /// <paramref name="noteGain"/> through a low-pass at <paramref name="cutoffHz"/> (0 for none),
    /// comes up after <paramref name="heldSeconds"/>; never above 1 (the noise as rendered). Main
    /// thread (it reads the note's samples around its release).
    /// </summary>
    public static float Gain(ClipData? note, float noteGain, float cutoffHz, double heldSeconds, ClipData? noise)
    {
        if (note == null || noise == null || !(noteGain > 0) || !(heldSeconds >= 0))
            return 0f;
        double notePower = PowerBefore(note, heldSeconds, cutoffHz) * noteGain * noteGain;
        double noisePower = Loudest.GetValue(noise, d => new StrongBox<double>(LoudestPower(d))).Value;
        if (!(notePower > 0) || !(noisePower > 0))
            return 0f;
        double db = 10 * Math.Log10(notePower / noisePower) - UnderNoteDb
            - ShortNoteDb * Math.Max(0, 1 - heldSeconds / ShortNoteSeconds);
        return (float)Math.Min(1, Math.Pow(10, db / 20));
    }

    /// <summary>
    /// Mean power of both outputs over the 50 ms before <paramref name="seconds"/>, through the
    /// voice's two-pole low-pass (settled over the 10 ms before); 0 once the clip has ended.
    /// </summary>
    internal static double PowerBefore(ClipData d, double seconds, float cutoffHz)
    {
        long end = (long)(seconds * d.SampleRate);
        if (end >= d.Frames)
            return 0;
        int start = (int)Math.Max(0, end - d.SampleRate / 20);
        if (end <= start)
            end = Math.Min(d.Frames, start + d.SampleRate / 100);
        if (!(cutoffHz > 0 && cutoffHz < 0.45f * d.SampleRate))
            return Power(d, start, (int)end);
        double f = 1 - Math.Exp(-2 * Math.PI * cutoffHz / d.SampleRate);
        var pcm = d.Samples;
        int ch = d.Channels;
        double l1 = 0, l2 = 0, r1 = 0, r2 = 0, l = 0, r = 0;
        for (int i = Math.Max(0, start - d.SampleRate / 100); i < end; i++)
        {
            l1 += f * (pcm[i * ch] - l1);
            l2 += f * (l1 - l2);
            r1 += f * (pcm[i * ch + ch - 1] - r1);
            r2 += f * (r1 - r2);
            if (i >= start)
            {
                l += l2 * l2;
                r += r2 * r2;
            }
        }
        return (l * d.GainLeft * d.GainLeft + r * d.GainRight * d.GainRight) / (32767.0 * 32767.0 * 2 * (end - start));
    }

    // The loudest 10 ms of a clip (steps of 5 ms), as mean power of both outputs.
    private static double LoudestPower(ClipData d)
    {
        int w = d.SampleRate / 100;
        double best = 0;
        for (int s = 0; s + w <= d.Frames; s += w / 2)
            best = Math.Max(best, Power(d, s, s + w));
        return best;
    }

    private static double Power(ClipData d, int start, int end)
    {
        var pcm = d.Samples;
        int ch = d.Channels;
        double l = 0, r = 0;
        for (int i = start; i < end; i++)
        {
            double a = pcm[i * ch], b = pcm[i * ch + ch - 1];
            l += a * a;
            r += b * b;
        }
        double scale = 1.0 / (32767.0 * 32767.0 * 2 * (end - start));
        return (l * d.GainLeft * d.GainLeft + r * d.GainRight * d.GainRight) * scale;
    }
}
