namespace Tessaro.Engine.Audio;

/// <summary>
/// Plays clips. Every play starts a new one-time playback that overlaps whatever this source is
/// already sounding; nothing stops or fades a sound, and a clip rings to its end.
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

    /// <summary>Plays the assigned <see cref="Clip"/> once.</summary>
    public void Play() => PlayOneShot(Clip);
}
