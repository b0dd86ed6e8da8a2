namespace Tessaro.Engine.Storage;

/// <summary>The data folder cannot be written (a read-only file system, no permission), so preferences could not be kept.</summary>
public sealed class PreferenceFolderUnwritableException : IOException
{
    /// <summary>Creates the exception for the folder.</summary>
    public PreferenceFolderUnwritableException(string folder, Exception inner)
        : base($"The data folder {folder} cannot be written ({inner.Message.TrimEnd('.')}), so nothing earned could be kept; start with another folder with --data-dir.", inner)
    {
        Folder = folder;
    }

    /// <summary>The folder.</summary>
    public string Folder { get; }
}
