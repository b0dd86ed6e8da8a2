namespace Tessaro.Sound.Synth;

/// <summary>
/// An electric piano note: a struck tine swinging beside a magnetic pickup. The tine sings an
/// almost pure tone with a quick first decay and a long second one; at the strike its higher,
/// inharmonic cantilever mode rings briefly and gives the bell, strongest in the middle and upper
/// register. The pickup's field is peaked and sits a little off the tine's rest position, so the
/// flux the tine sweeps through is an asymmetric, strongly curved function of its swing, and the
/// pickup's voltage is that flux's rate of change: small swings come out nearly pure, large ones
/// gain a second harmonic (the bark) and a train of higher ones. How hard the key is struck sets
/// the swing, so the bark grows with the strike; the bass tines swing widest and pass closest,
/// so the bass keeps its upper harmonics.
/// </summary>
internal static class ElectricPianoSynth
{
    // A clamped cantilever's second mode sits 6.27 times above its first.
    private const double BellRatio = 6.27;

    /// <summary>The note struck at <paramref name="drive"/> (0 to 1), unscaled: the bank levels all its strengths by the hardest.</summary>
    public static double[] Render(int midi, int sampleRate, out int length, double drive = 1.0)
    {
        double f0 = Instruments.Frequency(midi);
        length = (int)(Instruments.CapSeconds(midi) * sampleRate);
        var output = new double[length];
        double reg = (midi - 21) / 87.0;
        double slow = Math.Clamp(1.9 * Math.Pow(f0 / 65.0, -0.45), 0.35, 2.7);
        double fast = Math.Clamp(0.28 * Math.Pow(f0 / 65.0, -0.3), 0.05, 0.35);
        double bellDecay = Math.Clamp(0.05 * Math.Pow(f0 / 262.0, -0.4), 0.01, 0.12);
        double fb = f0 * BellRatio;
        // The bell: faint in the bass, strongest from the middle up, fading again where it leaves hearing.
        // The pickup turns swing into voltage by its rate of change, which lifts the fast bell mode
        // by its ratio; its swing is set a ratio smaller, so the bell colours the strike and the
        // fundamental still carries the pitch.
        double bellAmp = fb < 0.42 * sampleRate ? (0.1 + 0.5 * Math.Exp(-Math.Pow((midi - 72) / 16.0, 2))) / BellRatio : 0;
        // The swing the pickup sees at the hardest strike, in units of the field's width: wide in
        // the bass, narrow in the treble; the field's centre sits off the tine's rest by `offset`.
        double low = Math.Max(0, 0.45 - reg);
        double swing = Math.Clamp(drive, 0, 1) * (Swing0 + SwingFall * low);
        double offset = Offset0 + OffsetFall * low;

        double w = 2 * Math.PI * f0 / sampleRate, wb = 2 * Math.PI * fb / sampleRate;
        double c = 1, s = 0, cb = 1, sb = 0;
        double cw = Math.Cos(w), sw = Math.Sin(w), cwb = Math.Cos(wb), swb = Math.Sin(wb);
        double dFast = Math.Exp(-1 / (fast * sampleRate)), dSlow = Math.Exp(-1 / (slow * sampleRate));
        double dBell = Math.Exp(-1 / (bellDecay * sampleRate));
        double eFast = 0.45, eSlow = 0.55, eBell = bellAmp;
        int rise = (int)(0.0012 * sampleRate);
        // The pickup's voltage is the rate of change of its flux; scaled by the period so every
        // register comes out at a like level before levelling.
        // Tines of neighbouring keys swing towards their pickups or away first: a chord's tines do not all peak together.
        double scale = Stroke.Sign(midi) * sampleRate / (2 * Math.PI * f0);
        double prevFlux = Flux(0, offset);
        // DC blocker: the pickup's asymmetry leaves an offset.
        double hpR = Math.Exp(-2 * Math.PI * 12 / sampleRate), hpX = 0, hpY = 0;
        for (int i = 0; i < length; i++)
        {
            double x = swing * ((eFast + eSlow) * s + eBell * sb);
            if (i < rise)
                x *= Math.Sin(0.5 * Math.PI * i / rise);
            double flux = Flux(x, offset);
            double y = (flux - prevFlux) * scale;
            prevFlux = flux;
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
        return output;
    }

    // The tine's swing at the hardest strike, in field widths, from C4 up, and how much wider it
    // grows below C4 (per unit of the keyboard's width); likewise the field's centre off the
    // tine's rest. So struck hardest, C4's second and third harmonics stand 8 and 12 dB under its
    // fundamental, and the lowest octave's harmonics reach above the fundamental, as the recorded
    // instrument's do.
    private const double Swing0 = 1.15, SwingFall = 4.0;
    private const double Offset0 = 0.4, OffsetFall = 0.3;

    // The flux through the pickup with the tine's tip displaced by x towards it: a bell-shaped
    // field of unit width centred `offset` off the tine's rest position, so the curve is steeper on one side.
    private static double Flux(double x, double offset)
    {
        double d = x - offset;
        return 1 / (1 + d * d);
    }
}
