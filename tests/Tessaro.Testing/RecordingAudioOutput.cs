using Tessaro.Engine.Audio;
using Tessaro.Engine;

namespace Tessaro.Testing;

/// <summary>An audio output that remembers every play, release and volume change, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>The clips played, in order.</summary>
    public List<AudioClip> Played { get; } = new();

    /// <summary>How each clip of <see cref="Played"/> was played, in the same order.</summary>
    public List<PlayOptions> Options { get; } = new();

    /// <summary>The releases asked for, in order: the tag and the seconds to silence.</summary>
    public List<(int Tag, float Seconds)> Releases { get; } = new();

    /// <summary>The output level set last (1 until set).</summary>
    public float Volume { get; private set; } = 1f;

    /// <summary>Names of the clips played, in order.</summary>
    public IEnumerable<string> PlayedNames => Played.Select(c => c.Name);

    /// <inheritdoc />
    public void Play(AudioClip clip, float volume) => Play(clip, new PlayOptions(volume));

    /// <inheritdoc />
    public void Play(AudioClip clip, in PlayOptions options)
    {
        Played.Add(clip);
        Options.Add(options);
    }

    /// <inheritdoc />
    public void Release(int tag, float seconds) => Releases.Add((tag, seconds));

    /// <inheritdoc />
    public void SetVolume(float volume) => Volume = volume;

    /// <summary>Forgets what was played and released.</summary>
    public void Clear()
    {
        Played.Clear();
        Options.Clear();
        Releases.Clear();
    }
}
