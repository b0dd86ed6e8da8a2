namespace Tessaro.Engine.Storage;

/// <summary>Why what the store holds in memory is not all on the disk yet.</summary>
public enum SaveProblem
{
    /// <summary>Every write reached the disk, or is on its way with nothing failed.</summary>
    None,

    /// <summary>The last write failed because the disk (or the user's quota) is full.</summary>
    DiskFull,

    /// <summary>The last write failed because the data folder cannot be written (read-only, no permission).</summary>
    FolderUnwritable,

    /// <summary>The last write failed for another reason reported by the system.</summary>
    WriteFailed,
}
