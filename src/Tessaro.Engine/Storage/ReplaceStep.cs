namespace Tessaro.Engine.Storage;

/// <summary>The steps of replacing a file atomically (<see cref="AtomicFile"/>), in the order they are taken.</summary>
public enum ReplaceStep
{
    /// <summary>The copy is created aside the file.</summary>
    Create,

    /// <summary>The new contents are written into the copy.</summary>
    Write,

    /// <summary>The copy is flushed to the disk.</summary>
    Flush,

    /// <summary>The copy is renamed over the file.</summary>
    Rename,

    /// <summary>The folder is flushed, so the rename survives a power cut.</summary>
    SyncFolder,
}
