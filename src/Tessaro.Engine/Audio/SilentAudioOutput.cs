namespace Tessaro.Engine.Audio;

/// <summary>An output that plays nothing, used when no audio device could be opened.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>The shared instance.</summary>
    public static readonly SilentAudioOutput Instance = new();

    /// <inheritdoc />
    public void Play(AudioClip clip, float volume)
    {
    }
}
