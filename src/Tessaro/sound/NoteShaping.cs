namespace Tessaro.Sound;

/// <summary>
/// How a key's velocity and release shape its note: the level over a smooth curve (velocity 127
/// full, velocity 1 36 dB below), the brightness as a low-pass corner that closes for soft notes,
/// and how fast each instrument's note is damped when its key comes up.
/// </summary>
public static class NoteShaping
{
    /// <summary>
    /// The strengths (1 the hardest strike) a layered note is rendered at: its clip, then its two
    /// layers. A strike between them weighs the three together (<see cref="LayerWeights(int)"/>);
    /// spread so, the weighed sound's harmonics stay within 3 dB of a render at that strength, down
    /// to the softest strike.
    /// </summary>
    public static readonly double[] LayerDrives = { 1.0, 0.25, 0.04 };

    /// <summary>The velocity that plays a note exactly as its clip was made: full level, unfiltered.</summary>
    public const int FullVelocity = 127;

    /// <summary>Decibels between velocity 127 and velocity 1.</summary>
    public const double RangeDb = 36.0;

    /// <summary>
    /// Seconds in which a note still sounding falls silent when its key is struck again with the
    /// dampers off: the hammer meets a string already swinging and the new strike takes its place.
    /// </summary>
    public const float GiveWaySeconds = 0.04f;

    /// <summary>The piano's highest keys have no dampers, as on a grand: this many from the top.</summary>
    public const int UndampedTopKeys = 18;

    // The low-pass corner, as a multiple of the note's pitch, runs evenly in octaves (by velocity)
    // from just above the fundamental at velocity 1 up to 6 kHz (and at least four times the
    // pitch) just under full velocity, which plays unfiltered: every key darkens all the way down.
    private const double SoftestHarmonic = 1.5;
    private const double OpenHz = 6000.0;
    private const double OpenHarmonic = 4.0;

    /// <summary>
    /// The level of a velocity as a gain: the decibels below full fall off with the distance from
    /// 127 raised to 1.5, so the loud half of the range changes gently and the soft half steeply.
    /// </summary>
    public static float Gain(int velocity) => (float)Math.Pow(10.0, -Decibels(velocity) / 20.0);

    /// <summary>Decibels below full level of a velocity (0 at 127, 36 at 1).</summary>
    public static double Decibels(int velocity)
    {
        double t = (Math.Clamp(velocity, 1, FullVelocity) - 1) / 126.0;
        return RangeDb * Math.Pow(1.0 - t, 1.5);
    }

    /// <summary>
    /// How a layered note (rendered at <see cref="LayerDrives"/>) is played at
    /// <paramref name="velocity"/>: the strike's strength is the velocity's gain, and the sound at
    /// that strength is read off the cubic through the three renders and silence at strength 0
    /// (Lagrange's weights), so the level and the colour both follow the strike on a smooth curve,
    /// exact at the rendered strengths.
    /// </summary>
    public static Engine.Audio.LayerWeights LayerWeights(int velocity)
    {
        double d = Gain(velocity);
        double a = LayerDrives[0], b = LayerDrives[1], c = LayerDrives[2];
        // Each weight is the Lagrange basis polynomial of its node over the nodes 0, a, b and c.
        double wa = d * (d - b) * (d - c) / (a * (a - b) * (a - c));
        double wb = d * (d - a) * (d - c) / (b * (b - a) * (b - c));
        double wc = d * (d - a) * (d - b) / (c * (c - a) * (c - b));
        return new Engine.Audio.LayerWeights((float)wa, (float)wb, (float)wc);
    }

    /// <summary>The low-pass corner for a key (0 to 87) at a velocity, in Hz; 0 at full velocity (no filter).</summary>
    public static float CutoffHz(int key, int velocity)
    {
        if (velocity >= FullVelocity)
            return 0f;
        double t = (Math.Clamp(velocity, 1, FullVelocity) - 1) / 126.0;
        double f0 = KeyHz(key), open = Math.Max(OpenHarmonic, OpenHz / f0);
        return (float)(f0 * SoftestHarmonic * Math.Pow(open / SoftestHarmonic, t));
    }

    /// <summary>The equal-tempered pitch of a key (0 is A0 at 27.5 Hz).</summary>
    public static double KeyHz(int key) => 27.5 * Math.Pow(2.0, key / 12.0);

    /// <summary>
    /// Seconds in which a released key's note falls silent, for instrument 0 (piano), 1 (electric
    /// piano) or 2 (guitar); 0 when nothing damps it (the piano's top keys, unknown instruments).
    /// The piano's dampers take longer on the heavy bass strings (0.3 s) than in the treble (0.1 s);
    /// a finger mutes a guitar string at once, the electric piano's felt stops its tine quickly.
    /// </summary>
    public static float DampSeconds(int instrument, int key) => instrument switch
    {
        0 when key >= 88 - UndampedTopKeys => 0f,
        0 => (float)(0.3 - 0.2 * Math.Clamp(key, 0, 87 - UndampedTopKeys) / (87.0 - UndampedTopKeys)),
        1 => 0.15f,
        2 => 0.08f,
        _ => 0f,
    };
}
