namespace Tessaro.Engine.Storage;

/// <summary>Persistent named 32-bit integers. An absent key reads as 0.</summary>
public interface IPreferenceStore
{
    /// <summary>The value under the key, or 0 when absent.</summary>
    int GetInt(string key);

    /// <summary>
    /// The value under the key and whether the key is stored at all, for settings whose default
    /// is not 0. A store that cannot tell reports a stored 0 as absent.
    /// </summary>
    bool TryGetInt(string key, out int value)
    {
        value = GetInt(key);
        return value != 0;
    }

    /// <summary>Stores a value; every later read sees it at once, and it survives the process.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Stores several values as one change: every later read sees all of them at once, and the disk
    /// holds either all of them or none, whenever the process ends.
    /// </summary>
    void SetInts(params ReadOnlySpan<(string Key, int Value)> values);

    /// <summary>Why some values are not on the disk yet, or <see cref="Storage.SaveProblem.None"/>.</summary>
    SaveProblem SaveProblem => SaveProblem.None;
}
