/*
 * Reads the command line, then hands the window sizes, the plan of shots and an optional name
 * filter to TourRunner, which calls back for each picture to be saved. The exit code is 0 when
 * pictures were written or help was asked for, 1 without a display and 2 for a bad command line.
 */
using Tessaro.Desktop;
using Tessaro.Tour;

namespace Tessaro.Tour;

/// <summary>
/// Writes a PNG of every scene, dialog, tip, ad and sheet of the app, in both themes and all four
/// finishes, at several window sizes: DIR/WIDTHxHEIGHT/NAME.png.
/// </summary>
internal static class Program
{
    private const string Usage =
        """
        Usage: tessaro-tour DIR [--sizes WxH,WxH,...] [--only TEXT]

        Writes DIR/WIDTHxHEIGHT/NAME.png for every screen of the app.
          --sizes LIST   window sizes (default 1280x720,800x600,1920x1080,720x1280)
          --only TEXT    only the shots whose name contains TEXT
        """;

    private static int Main(string[] args)
    {
        string? dir = null, only = null;
        IReadOnlyList<(int Width, int Height)> sizes = TourRunner.DefaultSizes;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes sure a value follows, and ++i consumes it so that the loop
                // doesn't take it for the folder. As the last argument, --sizes falls through to
                // the default case and is refused there.
                case "--sizes" when i + 1 < args.Length:
                    var parsed = TourRunner.ParseSizes(args[++i]);
                    if (parsed == null)
                        return Fail("--sizes needs a list such as 1280x720,800x600 (each at least 320x180).");
                    sizes = parsed;
                    break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i];
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    // Only one folder is accepted, so a second plain argument is refused with the
                    // same message as an unknown option.
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || dir != null)
                        return Fail($"Unknown option {args[i]}.");
                    dir = args[i];
                    break;
            }
        }
        if (dir == null)
            return Fail("Name the folder to write the pictures to.");
        // Checked after the arguments, so help and usage errors work without a display.
        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("Tessaro: no display to open a window on (DISPLAY is not set).");
            return 1;
        }

        int count = 0;
        // The callback runs while the shot is on the window, since SaveScreenshot is given only a
        // path. CreateDirectory does nothing when the folder already exists, so it can run for
        // every picture.
        TourRunner.Run(sizes, TourPlan.For, (game, shot, size) =>
        {
            string folder = Path.Combine(Path.GetFullPath(dir), $"{size.Width}x{size.Height}");
            Directory.CreateDirectory(folder);
            DesktopWindow.SaveScreenshot(Path.Combine(folder, shot.Name + ".png"));
            // A null filter leaves every shot in; otherwise the text may stand anywhere in the
            // name, in any case.
            count++;
        }, only == null ? null : shot => shot.Name.Contains(only, StringComparison.OrdinalIgnoreCase));
        Console.WriteLine($"{count} pictures in {Path.GetFullPath(dir)}");
        return 0;
    }

    /// <summary>
    /// Returns the exit code so that Main can report and leave in one statement; the text goes to
    /// standard error, apart from the normal output.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("Tessaro: " + message);
        Console.Error.WriteLine();
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
