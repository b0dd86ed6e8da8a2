namespace Tessaro.Engine.Storage;

/// <summary>The kinds of file a path can lead to, as <see cref="RegularFile.TypeOf"/> tells them apart.</summary>
public enum FileType
{
    /// <summary>Nothing there (or nothing that can be looked at).</summary>
    Missing,

    /// <summary>A regular file: the only kind the app reads as a file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A FIFO (named pipe): opening it waits for a writer.</summary>
    Fifo,

    /// <summary>A character device, such as a raw MIDI port or /dev/zero.</summary>
    CharacterDevice,

    /// <summary>A block device.</summary>
    BlockDevice,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>Anything else.</summary>
    Other,
}
