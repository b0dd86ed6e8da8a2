using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>The entry point.</summary>
internal static class Program
{
    private static int Main(string[] args) => DesktopApp.Run(args, ReportWriter.Standard(output: true), ReportWriter.Standard());
}
