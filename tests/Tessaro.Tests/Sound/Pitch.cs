namespace Tessaro.Tests.Sound;

/// <summary>
/// Pitch by the YIN method (de Cheveigné and Kawahara): the cumulative-mean-normalised difference
/// function, its first dip under a threshold, refined by a parabola. The search spans a little over
/// an octave either side of the expected pitch, so an octave error still shows as a wrong note.
/// </summary>
internal static class Pitch
{
    public static double Detect(ReadOnlySpan<float> signal, int sampleRate, double expectedHz)
    {
        double period = sampleRate / expectedHz;
        int minLag = Math.Max(2, (int)(period / 2.3));
        int maxLag = (int)(period * 2.3) + 2;
        int window = Math.Max(2048, (int)(period * 3));
        if (signal.Length < window + maxLag + 1)
            throw new ArgumentException($"The signal is {signal.Length} samples; {window + maxLag + 1} are needed.");
        var d = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int j = 0; j < window; j++)
            {
                double diff = signal[j] - signal[j + lag];
                sum += diff * diff;
            }
            d[lag] = sum;
        }
        var cmnd = new double[maxLag + 2];
        double running = 0;
        cmnd[0] = 1;
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            running += d[lag];
            cmnd[lag] = running > 0 ? d[lag] * lag / running : 1;
        }
        // The smallest lag whose dip comes near the deepest one (so neither the octave above nor
        // below wins by a hair), then the deepest point close after it: high partials can ripple the
        // function into several small dips around the true period.
        // Dip depths are read between the integer lags (a parabola through three points), or a
        // short period falling between two lags would look shallower than its double.
        double Depth(int lag)
        {
            double a = cmnd[lag - 1], b = cmnd[lag], c = cmnd[lag + 1];
            double curve = a - 2 * b + c;
            return curve > 0 ? Math.Max(0, b - (a - c) * (a - c) / (8 * curve)) : b;
        }
        bool IsDip(int lag) => cmnd[lag] <= cmnd[lag - 1] && cmnd[lag] <= cmnd[lag + 1];
        double deepest = double.MaxValue;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (IsDip(lag))
                deepest = Math.Min(deepest, Depth(lag));
        }
        int best = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (IsDip(lag) && Depth(lag) <= deepest + 0.1)
            {
                best = lag;
                break;
            }
        }
        int limit = Math.Min(maxLag, (int)(best * 1.15));
        for (int lag = best; lag <= limit; lag++)
        {
            if (cmnd[lag] < cmnd[best])
                best = lag;
        }
        double a = cmnd[best - 1], b = cmnd[best], c = cmnd[best + 1];
        double shift = a - 2 * b + c != 0 ? 0.5 * (a - c) / (a - 2 * b + c) : 0;
        return sampleRate / (best + Math.Clamp(shift, -1, 1));
    }

    /// <summary>The MIDI note nearest to a frequency (A4 = 440 Hz = 69).</summary>
    public static int NearestNote(double hz) => (int)Math.Round(69 + 12 * Math.Log2(hz / 440.0));

    /// <summary>Cents between a frequency and a MIDI note's equal-tempered pitch.</summary>
    public static double Cents(double hz, int midi) => 1200 * Math.Log2(hz / (440.0 * Math.Pow(2, (midi - 69) / 12.0)));
}
