/*
 * Sums two decaying sines and a burst of resonator-filtered noise, ramps the start, and lets
 * PianoSynth.Normalize scale the result.
 */
namespace Tessaro.Sound.Synth;

/// <summary>The interface click: a short, soft wooden tick (two damped tones over a breath of noise).</summary>
internal static class ClickSynth
{
    public static float[] Render(int sampleRate, out int length)
    {
        length = (int)(0.04 * sampleRate);
        var output = new double[length];
        var noise = new NoiseSource(77);
        var body = new Resonator(2400, 3, sampleRate);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            double tone = 0.6 * Math.Sin(2 * Math.PI * 1750 * t) * Math.Exp(-t / 0.004)
                + 0.3 * Math.Sin(2 * Math.PI * 3150 * t) * Math.Exp(-t / 0.0022);
            double n = body.Process(noise.Next()) * Math.Exp(-t / 0.0012) * 0.8;
            // Reaches 1 after 0.4 ms (19.2 samples at 48 kHz); without it the noise would open
            // with a step.
            double rise = Math.Min(1, i / (0.0004 * sampleRate));
            output[i] = (tone + n) * rise;
        }
        // The peak is never below the RMS, so a target of 1 overshoots 0.3 and the peak limit sets
        // the gain.
        return PianoSynth.Normalize(output, length, sampleRate, targetRms: 1, maxPeak: 0.3);
    }
}
