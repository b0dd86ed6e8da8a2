namespace Tessaro.Engine.Audio;

/// <summary>
/// Plays clips. Every play starts a new one-time playback that overlaps whatever this source is
/// already sounding; a clip rings to its end unless its playback is tagged and later released (see <see cref="PlayOptions"/>).
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip that <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Gain applied to every play, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Plays the given clip once. A null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip != null)
            Game.Services.Audio.Play(clip, Volume);
    }

    /// <summary>Plays the given clip once, shaped by <paramref name="options"/> (its volume times this source's). A null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, in PlayOptions options)
    {
        if (clip != null)
            Game.Services.Audio.Play(clip, options with { Volume = options.Volume * Volume });
    }

    /// <summary>Plays the assigned <see cref="Clip"/> once.</summary>
    public void Play() => PlayOneShot(Clip);
}
