namespace Tessaro.Sound;

/// <summary>
/// What the desktop host lends the sound library, each null where it cannot: a call that makes a
/// background thread give way to the main and audio threads (the runtime's thread priorities do
/// nothing on Linux), whether the output is quiet now (a full compacting collection waits for such
/// a moment: it stops the audio thread too, for longer than its buffer lasts), and the system's
/// page advice for the mapped cache file (give pages back, read at random, drop a file from the
/// file cache). Tests and tools start libraries with <see cref="None"/>.
/// </summary>
public sealed record SoundHost
{
    /// <summary>Lends nothing.</summary>
    public static SoundHost None { get; } = new();

    /// <summary>Run first on each thread that prepares, loads or renders sounds.</summary>
    public Action? BackgroundThreadStarted { get; init; }

    /// <summary>True while nothing sounds.</summary>
    public Func<bool>? OutputQuiet { get; init; }

    /// <summary>Gives a page-aligned range of a mapping back to the system; then tails of clips not played lately leave memory.</summary>
    public Func<nint, long, bool>? ReleasePages { get; init; }

    /// <summary>Marks a mapping as read at random, so touching a clip's head maps in just that head.</summary>
    public Func<nint, long, bool>? AdviseRandom { get; init; }

    /// <summary>Drops a cache file just written from the file cache, so it is read back in small pages.</summary>
    public Func<string, bool>? ForgetCached { get; init; }
}
