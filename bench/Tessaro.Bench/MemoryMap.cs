using System.Globalization;

namespace Tessaro.Bench;

/// <summary>
/// Where a process's resident memory is, from /proc/PID/smaps: each mapping's resident size added
/// to a part named by what is mapped there. The software GL (Mesa's driver and the LLVM it compiles
/// shaders with), the X libraries and the window's shared image, the .NET runtime and its class
/// libraries, the app's own code, the instrument clips (the mapped bank cache), fonts, other native
/// libraries, the C heap (Mesa's and the other native libraries' allocations: textures, glyphs) and
/// anonymous memory (the managed heap, JIT-compiled code, thread stacks, large native blocks).
/// </summary>
internal static class MemoryMap
{
    /// <summary>The parts in MB, largest first; empty when the process is gone.</summary>
    public static List<(string Part, double Mb)> Of(int pid)
    {
        var parts = new Dictionary<string, long>();
        string part = "";
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    part = Classify(fields.Length >= 6 ? fields[5].Trim() : "");
                    continue;
                }
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    parts[part] = parts.GetValueOrDefault(part) + kb;
                }
            }
        }
        catch (IOException)
        {
            return new();
        }
        return parts.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value / 1024.0)).ToList();
    }

    /// <summary>One line: "runtime 37.8, C heap 34.6, …" in MB.</summary>
    public static string Describe(List<(string Part, double Mb)> parts) =>
        string.Join(", ", parts.Select(p => FormattableString.Invariant($"{p.Part} {p.Mb:F1}")));

    private static string Classify(string path)
    {
        if (path.Length == 0)
            return "anonymous";
        string name = Path.GetFileName(path);
        if (path == "[heap]")
            return "C heap";
        if (path.StartsWith('['))
            return "stacks and kernel";
        if (name.StartsWith("libLLVM", StringComparison.Ordinal) || path.Contains("/dri/", StringComparison.Ordinal) || name.StartsWith("libGL", StringComparison.Ordinal)
            || name.StartsWith("libgallium", StringComparison.Ordinal) || name.StartsWith("libglapi", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal)
            || name.StartsWith("libdrm", StringComparison.Ordinal))
            return "GL";
        if (name.StartsWith("libX", StringComparison.Ordinal) || name.StartsWith("libxcb", StringComparison.Ordinal) || path.StartsWith("/SYSV", StringComparison.Ordinal))
            return "X";
        if (path.Contains("/tessaro/bank-", StringComparison.Ordinal))
            return "clips";
        if (name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            return "fonts";
        if (path.Contains("/dotnet/", StringComparison.Ordinal) || path.Contains("doublemapper", StringComparison.Ordinal))
            return ".NET runtime";
        if (name.StartsWith("Tessaro", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal) || name.StartsWith("libraylib", StringComparison.Ordinal)
            || name.StartsWith("MeltySynth", StringComparison.Ordinal) || name.StartsWith("NAudio", StringComparison.Ordinal) || name.StartsWith("System.", StringComparison.Ordinal))
            return "app code";
        return "other libraries";
    }
}
