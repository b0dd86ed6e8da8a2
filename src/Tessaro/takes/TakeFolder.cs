using System.Globalization;
using System.Text;
using System.Text.Unicode;
using Tessaro.Engine.Storage;

namespace Tessaro.Takes;

/// <summary>
/// The folder the takes live in: "Tessaro" in the user's music folder, which is
/// <c>$XDG_MUSIC_DIR</c>, else the XDG_MUSIC_DIR line of <c>user-dirs.dirs</c> in
/// <c>$XDG_CONFIG_HOME</c> (or <c>~/.config</c>), else <c>~/Music</c>. A take is named by the date
/// and time it began, e.g. "Take 2025-03-14 09-26-53.mid".
/// </summary>
public sealed class TakeFolder
{
    /// <summary>The extension of a take.</summary>
    public const string Extension = ".mid";

    /// <summary>Uses <paramref name="path"/> as the folder of takes (made when the first take is saved).</summary>
    public TakeFolder(string path) => Path = System.IO.Path.GetFullPath(path);

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>The takes folder for this user, from the environment given; <paramref name="report"/> hears why a folder named was passed over.</summary>
    public static TakeFolder ForUser(Func<string, string?> env, Action<string>? report = null) => new(System.IO.Path.Combine(MusicDir(env, report), "Tessaro"));

    /// <summary>
    /// The user's music folder. A folder in the user-dirs list that is not valid UTF-8 cannot be
    /// named exactly (its bytes would read as other characters and name another folder, which the
    /// first take would then make): it is passed over for the default, and <paramref name="report"/>
    /// hears one sentence saying so.
    /// </summary>
    public static string MusicDir(Func<string, string?> env, Action<string>? report = null)
    {
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Expand(env("XDG_MUSIC_DIR"), home) is { } direct)
            return direct;
        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && System.IO.Path.IsPathRooted(c) ? c : System.IO.Path.Combine(home, ".config");
        string dirs = System.IO.Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
            {
                // Read only as a regular file: a FIFO in its place must not hold up the start.
                var bytes = RegularFile.ReadAllBytes(dirs, 64 << 10);
                for (int start = 0; start < bytes.Length;)
                {
                    int end = Array.IndexOf(bytes, (byte)'\n', start);
                    if (end < 0)
                        end = bytes.Length;
                    var raw = bytes.AsSpan(start, end - start);
                    start = end + 1;
                    var line = Encoding.UTF8.GetString(raw).Trim();
                    if (!line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal))
                        continue;
                    if (!Utf8.IsValid(raw))
                    {
                        string fallback = System.IO.Path.Combine(home, "Music");
                        report?.Invoke($"the music folder named in {dirs} is not valid UTF-8 text, so the app cannot name it exactly; takes are kept in {System.IO.Path.Combine(fallback, "Tessaro")} instead.");
                        return fallback;
                    }
                    if (Expand(line["XDG_MUSIC_DIR=".Length..].Trim().Trim('"'), home) is { } listed)
                        return listed;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // An unreadable list is as good as none.
        }
        return System.IO.Path.Combine(home, "Music");
    }

    // The list allows "$HOME/..." and absolute paths only; "$HOME/" alone means the home folder,
    // which the list uses to switch a folder off: then the default is taken.
    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
            return null;
        string v = value.Trim();
        if (v == "$HOME" || v == "$HOME/")
            return null;
        if (v.StartsWith("$HOME/", StringComparison.Ordinal))
            return System.IO.Path.Combine(home, v["$HOME/".Length..]);
        return System.IO.Path.IsPathRooted(v) ? v : null;
    }

    /// <summary>A path for a new take begun at <paramref name="when"/>, not yet taken by another file.</summary>
    public string NewTakePath(DateTime when)
    {
        string stem = "Take " + when.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(Path, stem + Extension);
        for (int n = 2; File.Exists(path); n++)
            path = System.IO.Path.Combine(Path, $"{stem} ({n}){Extension}");
        return path;
    }

    /// <summary>
    /// The takes in the folder, newest first (none when the folder is not there): regular files only,
    /// so a FIFO or a device named like a take is never opened. Nothing is read from the files.
    /// </summary>
    public IReadOnlyList<FileInfo> List()
    {
        try
        {
            var dir = new DirectoryInfo(Path);
            if (!dir.Exists)
                return Array.Empty<FileInfo>();
            return dir.GetFiles("*" + Extension)
                .Where(f => !f.Name.StartsWith('.') && RegularFile.IsRegular(f.FullName))
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<FileInfo>();
        }
    }

    /// <summary>
    /// Checks a name typed for a take: null when it can be used, else a sentence saying why not.
    /// A name is one file name: no slash, not starting with a dot, no control characters.
    /// </summary>
    public static string? NameProblem(string name)
    {
        string n = name.Trim();
        if (n.Length == 0)
            return "A take needs a name.";
        if (n.Length > 120)
            return "That name is too long (120 characters at most).";
        if (n.StartsWith('.'))
            return "A name cannot start with a dot.";
        if (n.Any(c => c == '/' || c == '\\' || char.IsControl(c)))
            return "A name cannot hold a slash or a control character.";
        return null;
    }

    /// <summary>
    /// Renames the take at <paramref name="path"/> to <paramref name="name"/> in this folder; returns
    /// the new path, or throws <see cref="ArgumentException"/> for a bad name and
    /// <see cref="IOException"/> when a take of that name is already there.
    /// </summary>
    public string Rename(string path, string name)
    {
        if (NameProblem(name) is { } problem)
            throw new ArgumentException(problem, nameof(name));
        string n = name.Trim();
        if (n.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            n = n[..^Extension.Length];
        string target = System.IO.Path.Combine(Path, n + Extension);
        if (string.Equals(System.IO.Path.GetFullPath(path), target, StringComparison.Ordinal))
            return target;
        if (File.Exists(target))
            throw new IOException($"A take named {n} is already there.");
        File.Move(path, target);
        return target;
    }
}
