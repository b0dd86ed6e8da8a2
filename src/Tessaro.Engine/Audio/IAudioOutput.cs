namespace Tessaro.Engine.Audio;

/// <summary>Where audio sources send their plays: the mixer of the audio device, a recorder in tests, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Starts one playback of the clip from its beginning, overlapping whatever already sounds. Called on the main thread.</summary>
    void Play(AudioClip clip, float volume);

    /// <summary>Starts one playback shaped by <paramref name="options"/>. Called on the main thread.</summary>
    void Play(AudioClip clip, in PlayOptions options) => Play(clip, options.Volume);

    /// <summary>
    /// Fades out every playback tagged <paramref name="tag"/> (every tagged one for -1) so that it is
    /// silent after <paramref name="seconds"/>, without a click. Called on the main thread.
    /// </summary>
    void Release(int tag, float seconds)
    {
    }

    /// <summary>The metronome's clicks, placed on the output's frames; null where nothing is played.</summary>
    ClickTrack? Clicks => null;

    /// <summary>Sets the output level, 0 to 1, reached smoothly. Called on the main thread.</summary>
    void SetVolume(float volume)
    {
    }
}
