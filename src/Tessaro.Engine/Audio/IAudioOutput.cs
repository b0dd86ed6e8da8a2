namespace Tessaro.Engine.Audio;

/// <summary>Where audio sources send their plays: the mixer of the audio device, a recorder in tests, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Starts one playback of the clip from its beginning, overlapping whatever already sounds. Called on the main thread.</summary>
    void Play(AudioClip clip, float volume);
}
