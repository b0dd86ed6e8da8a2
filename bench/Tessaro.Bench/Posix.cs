using Tessaro.Desktop.Native;

namespace Tessaro.Bench;

/// <summary>Signals to processes the bench started, by their id, and FIFOs.</summary>
internal static class Posix
{
    /// <summary>SIGTERM.</summary>
    public const int SigTerm = 15;

    /// <summary>Sends <paramref name="signal"/> to the process <paramref name="pid"/>; false when it is gone.</summary>
    public static bool Signal(int pid, int signal) => Libc.Kill(pid, signal) == 0;

    /// <summary>Makes a FIFO at <paramref name="path"/> (mode 0600); false when it cannot.</summary>
    public static bool MakeFifo(string path) => Libc.MkFifo(path, 0x180) == 0;
}
