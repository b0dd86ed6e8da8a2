namespace Tessaro.Sound;

/// <summary>The instruments, the clip sets and the register-dependent limits of the clips.</summary>
internal static class Instruments
{
    /// <summary>Grand piano, electric piano, acoustic guitar.</summary>
    public const int Count = 3;

    /// <summary>Clip sets: each instrument dry, then with hall reverberation.</summary>
    public const int SetCount = 6;

    /// <summary>String noises per array.</summary>
    public const int NoiseCount = 6;

    /// <summary>Frames per second of every rendered clip (the device rate, so the mixer never resamples).</summary>
    public const int SampleRate = 48000;

    /// <summary>How much of a hall clip goes to the mixer's hall reverberation.</summary>
    public const float HallSend = 0.45f;

    /// <summary>General MIDI programs of the instruments, and of the guitar fret noise.</summary>
    public static readonly int[] Programs = { 0, 4, 25 };

    /// <summary>General MIDI program of the guitar fret noise.</summary>
    public const int FretNoiseProgram = 120;

    /// <summary>Keys at which the fret noise is rendered, one per noise.</summary>
    public static readonly int[] NoiseKeys = { 52, 55, 59, 62, 66, 69 };

    /// <summary>Set names in field order.</summary>
    public static readonly string[] SetNames = { "Grand", "GrandReverb", "Rhodes", "RhodesReverb", "Acoustic", "AcousticReverb" };

    /// <summary>The set of an instrument (0 to 2) with reverberation 0 or 1.</summary>
    public static int SetOf(int instrument, int reverb) => instrument * 2 + reverb;

    /// <summary>
    /// The longest a note clip of this key may ring, in seconds. Low strings ring long; the cap keeps
    /// an instrument's stereo recordings near 80 MB while leaving each note far longer than a player
    /// holds it. A note still sounding at its cap has its tail bent down to silence by then.
    /// </summary>
    public static double CapSeconds(int midi) => midi switch
    {
        <= 40 => 8.5,
        <= 47 => 7.5,
        <= 59 => 6.0,
        <= 71 => 5.0,
        <= 83 => 4.0,
        <= 95 => 3.0,
        _ => 2.5,
    };

    /// <summary>
    /// The perceived loudness every clip of an instrument is levelled to (LUFS over its opening):
    /// flat for the electric piano and the guitar, and for the grand a gentle fall of 4 dB from
    /// the full bass to the thinner treble, as a piano played evenly sounds.
    /// </summary>
    public static double TargetLoudness(int instrument, int midi) =>
        instrument == 0 ? -17.0 + 2.0 * (64.5 - midi) / 43.5 : -17.5;

    /// <summary>The highest sample a note may reach after levelling, so a percussive key never needs the limiter.</summary>
    public const float MaxPeak = 0.5f;

    /// <summary>The equal-tempered frequency of a MIDI note, A4 = 440 Hz.</summary>
    public static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
}
