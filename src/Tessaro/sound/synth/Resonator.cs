/*
 * Filters one stream of samples; Process changes the stored history, so calls must follow sample
 * order and reuse one variable, not a copy.
 */
namespace Tessaro.Sound.Synth;

/// <summary>A two-pole band-pass resonator with unity peak gain (the constant-peak biquad of the audio cookbook).</summary>
internal struct Resonator
{
    private readonly float b0;
    private readonly float a1;
    private readonly float a2;
    private float x1, x2, y1, y2;

    public Resonator(double frequency, double q, int sampleRate)
    {
        double w = 2 * Math.PI * frequency / sampleRate;
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        // Dividing by a0 makes the factor of y itself 1, so Process needs no division.
        b0 = (float)(alpha / a0);
        a1 = (float)(-2 * Math.Cos(w) / a0);
        a2 = (float)((1 - alpha) / a0);
        x1 = x2 = y1 = y2 = 0;
    }

    public float Process(float x)
    {
        float y = b0 * (x - x2) - a1 * y1 - a2 * y2;
        // Shift the older value first, or x1 would be lost.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
