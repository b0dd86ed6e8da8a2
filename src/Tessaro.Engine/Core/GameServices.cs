using Tessaro.Engine.Audio;
using Tessaro.Engine.Storage;

namespace Tessaro.Engine;

/// <summary>The services a host gives the game.</summary>
public sealed class GameServices
{
    /// <summary>The persistent preference store.</summary>
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();

    /// <summary>Where audio sources play.</summary>
    public IAudioOutput Audio { get; init; } = SilentAudioOutput.Instance;

    /// <summary>URL opener and debug log.</summary>
    public IPlatform Platform { get; init; } = new NullPlatform();

    /// <summary>Measures text as the host draws it, for layouts that size their boxes to their texts.</summary>
    public ITextMeasurer Text { get; init; } = FontMeasurer.Default;

    /// <summary>The random source for <see cref="Rng"/>.</summary>
    public Random Random { get; init; } = new();

    /// <summary>Wakes the host's loop from its sleep; called from any thread (null: the host never sleeps).</summary>
    public Action? Wake { get; init; }

    private readonly Dictionary<Type, object> provided = new();

    /// <summary>
    /// Hands the game a service of its own (one per type), made by the host's composition root
    /// before the first scene is booted. Main thread.
    /// </summary>
    public void Provide<T>(T service) where T : class => provided[typeof(T)] = service;

    /// <summary>
    /// The service of type <typeparamref name="T"/> the host provided. Fails, naming the type, when
    /// none was: the game's own composition (its app's compose step) provides them all before a
    /// scene is booted. Main thread.
    /// </summary>
    public T Resolve<T>() where T : class =>
        provided.TryGetValue(typeof(T), out var service)
            ? (T)service
            : throw new InvalidOperationException($"No {typeof(T).Name} was provided to the game; compose its services before booting a scene.");

    /// <summary>Whether a service of type <typeparamref name="T"/> was provided.</summary>
    public bool Has<T>() where T : class => provided.ContainsKey(typeof(T));

    private sealed class NullPlatform : IPlatform
    {
        public void OpenUrl(string url)
        {
        }

        public void Log(string line)
        {
        }

        public void Report(string line)
        {
        }

        public void SetClipboard(string text)
        {
        }
    }
}
