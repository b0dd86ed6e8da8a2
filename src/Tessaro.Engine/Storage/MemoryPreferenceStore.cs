namespace Tessaro.Engine.Storage;

/// <summary>A preference store held in memory, for tests and as the last fallback.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <summary>Every write, in order, for tests that check what was stored and when.</summary>
    public List<(string Key, int Value)> Writes { get; } = new();

    /// <summary>Every change as it was made: one entry per <see cref="SetInt"/> and per <see cref="SetInts"/>.</summary>
    public List<(string Key, int Value)[]> Changes { get; } = new();

    /// <summary>The current values.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <inheritdoc />
    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    /// <inheritdoc />
    public bool TryGetInt(string key, out int value) => values.TryGetValue(key, out value);

    /// <inheritdoc />
    public void SetInt(string key, int value) => SetInts((key, value));

    /// <inheritdoc />
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> changes)
    {
        foreach (var (k, v) in changes)
        {
            values[k] = v;
            Writes.Add((k, v));
        }
        Changes.Add(changes.ToArray());
    }

    /// <summary>Whether the key has ever been written.</summary>
    public bool Has(string key) => values.ContainsKey(key);
}
