namespace Tessaro.Engine.Storage;

/// <summary>Persistent named 32-bit integers. An absent key reads as 0.</summary>
public interface IPreferenceStore
{
    /// <summary>The value under the key, or 0 when absent.</summary>
    int GetInt(string key);

    /// <summary>Stores a value; every later read sees it, and it survives the process.</summary>
    void SetInt(string key, int value);
}
