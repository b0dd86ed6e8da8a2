using System.Runtime.InteropServices;

namespace Tessaro.Bench;

/// <summary>Signals to processes the bench started, by their id, and FIFOs.</summary>
internal static partial class Posix
{
    /// <summary>SIGTERM.</summary>
    public const int SigTerm = 15;

    /// <summary>Sends <paramref name="signal"/> to the process <paramref name="pid"/>; false when it is gone.</summary>
    public static bool Signal(int pid, int signal) => kill(pid, signal) == 0;

    /// <summary>Makes a FIFO at <paramref name="path"/> (mode 0600); false when it cannot.</summary>
    public static bool MakeFifo(string path) => mkfifo(path, 0x180) == 0;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
