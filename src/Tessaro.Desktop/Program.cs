namespace Tessaro.Desktop;

/// <summary>The entry point.</summary>
internal static class Program
{
    private static int Main(string[] args) => DesktopApp.Run(args, Console.Out, Console.Error);
}
