namespace Tessaro.Engine.Audio;

/// <summary>
/// A recorded sound: interleaved 32-bit float samples at a sample rate. A clip can be created
/// before its samples exist (they are rendered in the background) and filled once, from any
/// thread; until then playing it is silent.
/// </summary>
public sealed class AudioClip
{
    private volatile ClipData? data;

    /// <summary>Creates an empty clip, to be filled with <see cref="SetSamples"/>.</summary>
    public AudioClip(string name) => Name = name;

    /// <summary>Creates a clip holding the given samples.</summary>
    public AudioClip(string name, float[] interleaved, int channels, int sampleRate)
        : this(name) => SetSamples(interleaved, channels, sampleRate);

    /// <summary>The clip's name, for messages and tests.</summary>
    public string Name { get; }

    /// <summary>True once samples are present.</summary>
    public bool IsReady => data != null;

    /// <summary>The samples, or null while the clip is still being made.</summary>
    public ClipData? Data => data;

    /// <summary>Length in seconds (0 while not ready).</summary>
    public double Duration => data is { } d ? (double)d.Frames / d.SampleRate : 0.0;

    /// <summary>Fills the clip; safe to call from a worker thread while the audio thread reads it.</summary>
    public void SetSamples(float[] interleaved, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("The sample count is not a multiple of the channel count.", nameof(interleaved));
        data = new ClipData(interleaved, channels, sampleRate);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>The immutable sample data of a clip.</summary>
public sealed class ClipData
{
    internal ClipData(float[] samples, int channels, int sampleRate)
    {
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Interleaved samples.</summary>
    public float[] Samples { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames.</summary>
    public int Frames => Samples.Length / Channels;
}
