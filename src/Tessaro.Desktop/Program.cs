using Tessaro.Desktop.Platform;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>The entry point.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The runtime's diagnostic endpoints stay only in a verbose run.
        if (Options.Parse(args, out _) is not { } options || !DesktopApp.Verbose(options, Environment.GetEnvironmentVariable))
            RuntimeDiagnostics.Withdraw();
        return DesktopApp.Run(args, ReportWriter.Standard(output: true), ReportWriter.Standard());
    }
}
