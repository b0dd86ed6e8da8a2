using System.Runtime.InteropServices;

namespace Tessaro.Bench;

/// <summary>Signals to processes the bench started, by their id.</summary>
internal static partial class Posix
{
    /// <summary>SIGTERM.</summary>
    public const int SigTerm = 15;

    /// <summary>Sends <paramref name="signal"/> to the process <paramref name="pid"/>; false when it is gone.</summary>
    public static bool Signal(int pid, int signal) => kill(pid, signal) == 0;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);
}
