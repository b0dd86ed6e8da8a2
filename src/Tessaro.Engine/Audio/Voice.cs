namespace Tessaro.Engine.Audio;

/// <summary>
/// One sounding playback: where it is in its clip, how loud it goes to each bus, what it is tagged
/// with, and its shaping: a two-pole low-pass (two one-poles in a row, 12 dB per octave) and a
/// release envelope that falls by a constant factor per frame once the playback is damped.
/// </summary>
internal struct Voice
{
    public ClipData Data;
    public double Position; // in source frames; whole numbers when no resampling is needed
    public double Step;     // source frames per output frame
    public float GainLeft;
    public float GainRight;
    public float Send;
    public long Serial;     // order of starting, to find the oldest voice
    public int Tag;         // what the playback belongs to (a key), -1 for nothing
    public float FilterA;   // one-pole coefficient, 0 for no filter
    public float L1, L2, R1, R2; // the filter's state per channel
    public float Env;       // the release envelope's gain, 1 until damped
    public float EnvMul;    // the envelope's factor per frame, 1 while not damped

    /// <summary>True when the voice needs the shaped mixing path (a filter or a release under way).</summary>
    public readonly bool Shaped => FilterA != 0f || EnvMul != 1f;
}
