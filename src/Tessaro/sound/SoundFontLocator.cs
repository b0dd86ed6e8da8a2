using Tessaro.Engine.Storage;

namespace Tessaro.Sound;

/// <summary>Finds the SoundFont to render from: the one asked for, else the first of the usual places.</summary>
internal static class SoundFontLocator
{
    /// <summary>The environment variable that names a SoundFont.</summary>
    public const string EnvironmentVariable = "TESSARO_SOUNDFONT";

    /// <summary>Where General MIDI SoundFonts are installed by the usual packages, in order of preference.</summary>
    public static readonly string[] DefaultPaths =
    {
        "/usr/share/sounds/sf2/default-GM.sf2",
        "/usr/share/sounds/sf2/FluidR3_GM.sf2",
        "/usr/share/soundfonts/default.sf2",
    };

    /// <summary>
    /// The SoundFont to use, or null for the built-in bank. A file that was asked for by the command
    /// line or the environment but is not there gives a <paramref name="problem"/> to report.
    /// </summary>
    public static string? Find(string? configured, string? fromEnvironment, IReadOnlyList<string> defaults, out string? problem)
    {
        problem = null;
        string? asked = !string.IsNullOrWhiteSpace(configured) ? configured
            : !string.IsNullOrWhiteSpace(fromEnvironment) ? fromEnvironment
            : null;
        if (asked != null)
        {
            string full = Path.GetFullPath(asked);
            if (File.Exists(full))
            {
                // A FIFO or a device would hang the loader or never end: only a regular file is read.
                string? kind = NotRegular(full);
                if (kind == null)
                    return full;
                problem = $"the SoundFont {full} {kind}";
                return null;
            }
            problem = Directory.Exists(full) ? $"the SoundFont {full} is a folder, not a file" : $"the SoundFont {full} does not exist";
            return null;
        }
        foreach (var p in defaults)
        {
            if (File.Exists(p) && NotRegular(p) == null)
                return p;
        }
        return null;
    }

    // What is wrong with a path that exists but is no regular file, or null when it is one.
    private static string? NotRegular(string path)
    {
        try
        {
            using var probe = RegularFile.OpenRead(path, SoundFontBank.MaxFileBytes);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // reported when it is loaded, with the rest of the file's problems
        }
    }
}
