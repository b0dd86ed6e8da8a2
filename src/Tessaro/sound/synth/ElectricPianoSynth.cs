namespace Tessaro.Sound.Synth;

/// <summary>
/// An electric piano note, modelled on a struck tine beside a magnetic pickup. The tine sings
/// an almost pure tone with a quick first decay and a long second one; at the strike a high,
/// inharmonic tine mode rings briefly and gives the bell. The pickup is not linear: the louder
/// the tine swings, the more second and third harmonics it adds, which is the bark of a hard
/// strike that mellows as the note fades.
/// </summary>
internal static class ElectricPianoSynth
{
    private const double BellRatio = 7.1;

    public static float[] Render(int midi, int sampleRate, out int length)
    {
        double f0 = Instruments.Frequency(midi);
        length = (int)(Instruments.CapSeconds(midi) * sampleRate);
        var output = new double[length];
        double slow = Math.Clamp(5.0 * Math.Pow(f0 / 65.0, -0.5), 0.5, 8.0);
        double fast = Math.Clamp(0.4 * Math.Pow(f0 / 65.0, -0.4), 0.06, 0.5);
        double bellDecay = Math.Clamp(0.07 * Math.Pow(f0 / 262.0, -0.35), 0.012, 0.2);
        double fb = f0 * BellRatio;
        double bellAmp = fb < 0.42 * sampleRate ? 0.32 * Math.Clamp(1.3 - midi / 110.0, 0.25, 1) : 0;
        double drive = 0.95;

        double w = 2 * Math.PI * f0 / sampleRate, wb = 2 * Math.PI * fb / sampleRate;
        double c = 1, s = 0, cb = 1, sb = 0;
        double cw = Math.Cos(w), sw = Math.Sin(w), cwb = Math.Cos(wb), swb = Math.Sin(wb);
        double dFast = Math.Exp(-1 / (fast * sampleRate)), dSlow = Math.Exp(-1 / (slow * sampleRate));
        double dBell = Math.Exp(-1 / (bellDecay * sampleRate));
        double eFast = 0.5, eSlow = 0.5, eBell = bellAmp;
        int rise = (int)(0.0015 * sampleRate);
        // DC blocker: the pickup's asymmetry leaves an offset.
        double hpR = Math.Exp(-2 * Math.PI * 15 / sampleRate), hpX = 0, hpY = 0;
        for (int i = 0; i < length; i++)
        {
            double env = eFast + eSlow;
            double x = drive * env * s + eBell * sb;
            if (i < rise)
                x *= Math.Sin(0.5 * Math.PI * i / rise);
            double y = x + 0.38 * x * x - 0.14 * x * x * x;
            hpY = y - hpX + hpR * hpY;
            hpX = y;
            output[i] = hpY;

            double nc = c * cw - s * sw;
            s = s * cw + c * sw;
            c = nc;
            double nb = cb * cwb - sb * swb;
            sb = sb * cwb + cb * swb;
            cb = nb;
            eFast *= dFast;
            eSlow *= dSlow;
            eBell *= dBell;
            if ((i & 1023) == 1023)
            {
                double r = 1 / Math.Sqrt(c * c + s * s);
                c *= r;
                s *= r;
                r = 1 / Math.Sqrt(cb * cb + sb * sb);
                cb *= r;
                sb *= r;
            }
        }
        return PianoSynth.Normalize(output, length, sampleRate, targetRms: 0.085, maxPeak: 0.4);
    }
}
