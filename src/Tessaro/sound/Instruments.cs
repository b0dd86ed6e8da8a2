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

    /// <summary>How long a string noise lasts, in seconds: the short squeak of a finger leaving a string, 0.12 to 0.2 s.</summary>
    public static double NoiseSeconds(int index) => 0.12 + 0.04 * (index % 3);

    /// <summary>Keys at which the fret noise is rendered, one per noise.</summary>
    public static readonly int[] NoiseKeys = { 52, 55, 59, 62, 66, 69 };

    /// <summary>Set names in field order.</summary>
    public static readonly string[] SetNames = { "Grand", "GrandReverb", "Rhodes", "RhodesReverb", "Acoustic", "AcousticReverb" };

    /// <summary>The set of an instrument (0 to 2) with reverberation 0 or 1.</summary>
    public static int SetOf(int instrument, int reverb) => instrument * 2 + reverb;

    /// <summary>
    /// How long the built-in synthesis renders a note of this key, in seconds: low strings ring
    /// long. Each synthesized note has died away by then.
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
    /// The longest any note clip may ring, in seconds. A SoundFont's note is rendered until it
    /// has died away by its own decay, which takes up to about 25 s in the bass of a General MIDI
    /// piano; this only stops a sample that never fades. Memory does not grow with a tail's
    /// length: only each clip's head stays in memory, and a tail is paged in while it plays.
    /// </summary>
    public const double LongestSeconds = 40;

    /// <summary>
    /// The perceived loudness every clip of an instrument is levelled to (LUFS over its opening):
    /// flat for the electric piano and the guitar, and for the grand a gentle fall of 4 dB from
    /// the full bass to the thinner treble, as a piano played evenly sounds. The level plan leaves
    /// the mix its headroom: ten fingers striking a chord as hard as they can reach at most 3 dB
    /// over the limiter's ceiling, so the limiter only catches the strike's first peak.
    /// </summary>
    public static double TargetLoudness(int instrument, int midi) =>
        instrument == 0 ? -20.0 + 2.0 * (64.5 - midi) / 43.5 : -20.5;

    /// <summary>The highest sample a note may reach after levelling (-9 dB), so a single key, however percussive, never needs the limiter.</summary>
    public const float MaxPeak = 0.354f;

    /// <summary>The equal-tempered frequency of a MIDI note, A4 = 440 Hz.</summary>
    public static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
}
