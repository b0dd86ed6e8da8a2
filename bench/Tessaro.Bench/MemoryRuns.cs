using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// The app's resident memory with each bank, from a fresh render and from the cache: each start
/// has a private cache folder. The built-in bank runs with the SoundFont folders hidden by an empty
/// mount in a mount namespace of its own (<c>unshare -m</c>, which needs root), so the app takes its
/// real path for a machine with no SoundFont installed.
/// </summary>
internal static class MemoryRuns
{
    private static readonly string[] SoundFontFolders = { "/usr/share/sounds/sf2", "/usr/share/soundfonts" };

    /// <summary>Resident memory of one start.</summary>
    public readonly record struct Figure(string Bank, bool Fresh, double SteadyMb, double PeakMb, double RenderSeconds, string Parts);

    /// <summary>Fresh and cached starts with the built-in bank and, where one is installed, the SoundFont.</summary>
    public static List<Figure> Measure(BenchStage stage, string app, string? soundFont, List<string> notes)
    {
        var figures = new List<Figure>();
        if (CanHideSoundFonts())
            Bank(stage, app, "built-in", hide: true, figures, notes);
        else
            notes.Add("built-in bank memory not measured: unshare -m with a tmpfs mount is not allowed here");
        if (soundFont != null)
            Bank(stage, app, "SoundFont", hide: false, figures, notes);
        return figures;
    }

    private static void Bank(BenchStage stage, string app, string label, bool hide, List<Figure> figures, List<string> notes)
    {
        string cache = Directory.CreateTempSubdirectory("tessaro-bench-cache-").FullName;
        try
        {
            foreach (bool fresh in new[] { true, false })
            {
                if (Run(stage, app, cache, hide, fresh, notes) is { } f)
                    figures.Add(f with { Bank = label });
            }
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }

    // A fresh start waits until its cache is written and then 30 s more; a cached one 30 s from its start.
    private static Figure? Run(BenchStage stage, string app, string cache, bool hide, bool fresh, List<string> notes)
    {
        string data = Directory.CreateTempSubdirectory("tessaro-bench-data-").FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"Privacyfirst\":1,\"Pianorateoff\":1,\"Allkeyslock\":1}");
        var args = new List<string> { "--data-dir", data, "--offline", "--size", "1280x720" };
        if (app.EndsWith(".dll", StringComparison.Ordinal))
            args.Insert(0, app);
        string program = app.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : app;
        var psi = hide ? stage.Program("unshare", Hidden(program, args)) : stage.Program(program, args);
        psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.Environment[AppTrace.Variable] = "1";
        var errors = new List<string>();
        var clock = Stopwatch.StartNew();
        using var p = BenchStage.Launch(psi, errors);
        Figure? result = null;
        try
        {
            string folder = Path.Combine(cache, "tessaro");
            double rendered = 0;
            if (fresh)
            {
                while (clock.Elapsed < TimeSpan.FromMinutes(5) && !p.HasExited && !Written(folder))
                    Thread.Sleep(200);
                rendered = clock.Elapsed.TotalSeconds;
            }
            var until = clock.Elapsed + TimeSpan.FromSeconds(30);
            while (clock.Elapsed < until && !p.HasExited)
                Thread.Sleep(100);
            if (p.HasExited)
            {
                notes.Add($"the app quit during a memory run ({string.Join("; ", errors)})");
                return null;
            }
            // unshare (without --fork) and the shell both exec into the app: the id is the one started.
            result = new Figure("", fresh, ProcessGauge.StatusMegabytes(p.Id, "VmRSS"), ProcessGauge.StatusMegabytes(p.Id, "VmHWM"), rendered,
                MemoryMap.Describe(MemoryMap.Of(p.Id)));
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(20));
            Directory.Delete(data, true);
            lock (errors)
                notes.AddRange(errors.Where(e => !AppTrace.IsTrace(e)).Distinct().Select(e => "app said: " + e));
        }
        // The app's last trace line tells how much of the anonymous memory is its managed heap.
        AppTrace trace;
        lock (errors)
            trace = AppTrace.Parse(errors);
        if (result is { } r && trace.CommittedHeapMb is { } heap)
            result = r with { Parts = r.Parts + FormattableString.Invariant($" (of which managed heap committed {heap:F1} at the end)") };
        return result;
    }

    // A finished cache file (not one still being written aside) is in the folder.
    private static bool Written(string folder) =>
        Directory.Exists(folder) && Directory.EnumerateFiles(folder, "bank-*.bin").Any(f => !f.Contains(".tmp", StringComparison.Ordinal));

    private static bool CanHideSoundFonts()
    {
        if (!BenchStage.Installed("unshare"))
            return false;
        string probe = Directory.CreateTempSubdirectory("tessaro-bench-mount-").FullName;
        var psi = new ProcessStartInfo("unshare", new[] { "-m", "mount", "-t", "tmpfs", "-o", "size=4k", "none", probe })
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(psi);
        if (p == null)
            return false;
        p.WaitForExit(5000);
        Directory.Delete(probe);
        return p.HasExited && p.ExitCode == 0;
    }

    // unshare -m sh -c 'mount … && exec "$0" "$@"' APP ARGS: an empty tmpfs over each SoundFont
    // folder present, then the app in place of the shell, so its process id is the one started.
    private static IEnumerable<string> Hidden(string app, List<string> args)
    {
        var mounts = SoundFontFolders.Where(Directory.Exists).Select(d => $"mount -t tmpfs -o size=4k none {d}");
        string script = string.Join(" && ", mounts.Append("exec \"$0\" \"$@\""));
        return new[] { "-m", "sh", "-c", script, app }.Concat(args);
    }
}
