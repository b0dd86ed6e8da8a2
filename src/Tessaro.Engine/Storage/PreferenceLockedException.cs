namespace Tessaro.Engine.Storage;

/// <summary>Another process already uses the data folder.</summary>
public sealed class PreferenceLockedException : IOException
{
    /// <summary>Creates the exception for the folder.</summary>
    public PreferenceLockedException(string folder, Exception inner)
        : base($"Another Tessaro is already running with the data folder {folder}; close it first (or start this one with another --data-dir).", inner)
    {
        Folder = folder;
    }

    /// <summary>The locked folder.</summary>
    public string Folder { get; }
}
