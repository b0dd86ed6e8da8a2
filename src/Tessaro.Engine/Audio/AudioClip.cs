namespace Tessaro.Engine.Audio;

/// <summary>
/// A recorded sound. A clip can be created before its samples exist (they are rendered in the
/// background) and filled later, from any thread; until then playing it is silent. Several clips
/// may share one <see cref="ClipData"/>: a clip that differs from another only by how much of it
/// is sent to the hall reverberation costs no sample memory of its own. A clip can also let go of
/// its samples (<see cref="Unload"/>) while its instrument is not in use.
/// </summary>
public sealed class AudioClip
{
    private volatile ClipData? data;

    /// <summary>Creates an empty clip, to be filled with <see cref="SetData"/> or <see cref="SetSamples"/>.</summary>
    public AudioClip(string name) => Name = name;

    /// <summary>Creates a clip holding the given interleaved samples.</summary>
    public AudioClip(string name, float[] interleaved, int channels, int sampleRate)
        : this(name) => SetSamples(interleaved, channels, sampleRate);

    /// <summary>The clip's name, for messages and tests.</summary>
    public string Name { get; }

    /// <summary>
    /// How much of the clip the mixer feeds to its hall reverberation, 0 (dry) to 1. The clip itself
    /// always sounds at full level; the reverberation is added on top.
    /// </summary>
    public float ReverbSend { get; init; }

    /// <summary>True once samples are present.</summary>
    public bool IsReady => data != null;

    /// <summary>The samples, or null while the clip is still being made.</summary>
    public ClipData? Data => data;

    /// <summary>Length in seconds (0 while not ready).</summary>
    public double Duration => data is { } d ? (double)d.Frames / d.SampleRate : 0.0;

    /// <summary>Fills the clip with float samples (stored as 16-bit); safe to call from a worker thread while the audio thread reads it.</summary>
    public void SetSamples(float[] interleaved, int channels, int sampleRate) =>
        data = ClipData.FromFloat(interleaved, channels, sampleRate);

    /// <summary>Fills the clip with prepared samples; safe to call from a worker thread while the audio thread reads it.</summary>
    public void SetData(ClipData samples) => data = samples ?? throw new ArgumentNullException(nameof(samples));

    /// <summary>
    /// Lets go of the samples, so the clip is silent again until it is filled anew. Voices already
    /// playing it keep their own reference and play on to their end; any thread.
    /// </summary>
    public void Unload() => data = null;

    /// <inheritdoc />
    public override string ToString() => Name;
}
