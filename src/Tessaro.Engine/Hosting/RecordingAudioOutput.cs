using Tessaro.Engine.Audio;

namespace Tessaro.Engine.Hosting;

/// <summary>An audio output that remembers every play, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>The clips played, in order.</summary>
    public List<AudioClip> Played { get; } = new();

    /// <summary>Names of the clips played, in order.</summary>
    public IEnumerable<string> PlayedNames => Played.Select(c => c.Name);

    /// <inheritdoc />
    public void Play(AudioClip clip, float volume) => Played.Add(clip);

    /// <summary>Forgets what was played.</summary>
    public void Clear() => Played.Clear();
}
