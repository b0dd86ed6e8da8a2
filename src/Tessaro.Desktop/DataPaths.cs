namespace Tessaro.Desktop;

/// <summary>Where the app keeps its data and its caches.</summary>
public static class DataPaths
{
    /// <summary>The data folder: the flag, else $TESSARO_DATA_DIR, else $XDG_DATA_HOME/tessaro, else ~/.local/share/tessaro.</summary>
    public static string DataDir(string? flag, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(flag))
            return Path.GetFullPath(flag);
        var own = env("TESSARO_DATA_DIR");
        if (!string.IsNullOrEmpty(own))
            return Path.GetFullPath(own);
        return Path.Combine(XdgBase(env, "XDG_DATA_HOME", Path.Combine(".local", "share")), "tessaro");
    }

    /// <summary>The cache folder: $XDG_CACHE_HOME/tessaro, else ~/.cache/tessaro.</summary>
    public static string CacheDir(Func<string, string?> env) => Path.Combine(XdgBase(env, "XDG_CACHE_HOME", ".cache"), "tessaro");

    private static string XdgBase(Func<string, string?> env, string variable, string fallbackUnderHome)
    {
        var v = env(variable);
        // The base-directory rules ignore relative values.
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v))
            return v;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallbackUnderHome);
    }
}
