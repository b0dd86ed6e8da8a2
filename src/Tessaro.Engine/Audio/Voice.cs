namespace Tessaro.Engine.Audio;

/// <summary>One sounding playback: where it is in its clip and how loud it goes to each bus.</summary>
internal struct Voice
{
    public ClipData Data;
    public double Position; // in source frames; whole numbers when no resampling is needed
    public double Step;     // source frames per output frame
    public float GainLeft;
    public float GainRight;
    public float Send;
    public long Serial;     // order of starting, to find the oldest voice
}
