using Tessaro.Engine;

namespace Tessaro.Tests.Desktop;

/// <summary>Hears the keys the game hears, as every key handler does, and counts each one's releases.</summary>
internal sealed class KeyLog : Component, IKeyHandler
{
    private readonly Dictionary<Key, int> releases = new();

    /// <summary>How many times the key has come up so far.</summary>
    public int Releases(Key key) => releases.TryGetValue(key, out int n) ? n : 0;

    public void OnKeyDown(Key key)
    {
    }

    public void OnKeyUp(Key key) => releases[key] = Releases(key) + 1;
}
