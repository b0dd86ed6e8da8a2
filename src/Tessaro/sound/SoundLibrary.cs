using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// Every clip the note player holds: six sets of 88 notes, the click and the dry and hall string
/// noises, rendered in the background from a SoundFont or from the built-in synthesis. The clips
/// exist (by name, empty) from the start, so the note player can hold them at once; each fills in
/// as it is rendered, the stored instrument first, and a note played before its clip is ready is
/// silent rather than late. A hall clip shares the samples of its dry twin and sends them to the
/// mixer's hall reverberation. A note's samples may carry layers (its renders at softer strengths),
/// which are cached beside it and paged with it.
/// <para>
/// Once a bank is cached, only the instruments in use keep their samples, read in place from the
/// mapped cache file: the chosen one, and a second one while the keys are split or layered.
/// Choosing others (<see cref="Choose"/>) loads their keys from the cache in the background and
/// lets the previous ones go. A fresh render holds every instrument
/// until the cache is written, then drops the renders and the parsed SoundFont and lets the heap
/// shrink. Without a cache folder every instrument stays in memory.
/// </para>
/// <para>
/// The parts, each with its own job: <see cref="SoundClips"/> (the clips and how many are filled),
/// <see cref="RenderWorker"/> (the background preparation and rendering), <see cref="BankCacheStep"/>
/// (the clips to and from the cache file) and <see cref="InstrumentSwitch"/> (which instruments are
/// held). The main thread only reads and chooses; the background threads fill.
/// </para>
/// <para>
/// The desktop host starts one library and provides it among the game's services; a game composed
/// without one gets an unrendered library (named, empty clips, so tests never render). Rendering
/// takes every core but one, so starting a library cancels the render of the one started before.
/// </para>
/// </summary>
public sealed class SoundLibrary : IDisposable
{
    /// <summary>Bump when the shaping of clips changes, so cached banks are rendered again.</summary>
    internal const string RendererVersion = "r8";

    // The library rendering now: the next one started cancels its render.
    private static SoundLibrary? rendering;

    private readonly SoundClips clips = new();
    private readonly InstrumentSwitch instruments;
    private readonly RenderWorker worker;

    private SoundLibrary(string description, string? cacheDir = null, int firstInstrument = 0, TextWriter? errors = null, SoundHost? host = null)
    {
        errors ??= TextWriter.Null;
        var store = new BankCacheStep(clips, cacheDir, errors, host ?? SoundHost.None);
        instruments = new InstrumentSwitch(clips, store, firstInstrument);
        worker = new RenderWorker(clips, store, instruments, description, errors);
    }

    /// <summary>A library of named, empty clips that never renders: what a game composed without a sound bank plays (nothing).</summary>
    public static SoundLibrary Unrendered() => new("no bank loaded");

    /// <summary>What the player hears, e.g. "SoundFont /usr/share/sounds/sf2/FluidR3_GM.sf2" or "built-in synthesized bank".</summary>
    public string BankDescription => worker.Description;

    /// <summary>True once every clip has its samples.</summary>
    public bool IsComplete => worker.IsComplete;

    /// <summary>Share of the clips that have their samples, 0 to 1.</summary>
    public double Progress => clips.Progress;

    /// <summary>True when the cache supplied the clips.</summary>
    public bool LoadedFromCache => worker.LoadedFromCache;

    /// <summary>Wall time from the start to the last clip.</summary>
    public TimeSpan PreparationTime => worker.PreparationTime;

    /// <summary>The interface click.</summary>
    public AudioClip Click => clips.Click;

    /// <summary>The guitar's string noises, dry.</summary>
    public IReadOnlyList<AudioClip> StringNoises => clips.Noises;

    /// <summary>The guitar's string noises, with hall reverberation.</summary>
    public IReadOnlyList<AudioClip> StringNoisesReverb => clips.NoisesReverb;

    /// <summary>Bytes of samples held (hall clips share their dry twins' samples).</summary>
    public long MemoryBytes => clips.MemoryBytes;

    /// <summary>The (lowest) instrument whose samples come from the mapped cache, or -1 while every instrument is held in memory.</summary>
    internal int ResidentInstrument => instruments.Lowest;

    /// <summary>The instruments whose samples come from the mapped cache, one bit each (bit 0 the grand piano); 0 while every instrument is held in memory.</summary>
    internal int ResidentInstruments => instruments.Resident;

    /// <summary>The pager of the mapped instrument's tails (for tests and measurements).</summary>
    internal TailPager Pager => instruments.Pager;

    /// <summary>
    /// Picks the bank (the configured SoundFont, else <c>TESSARO_SOUNDFONT</c>, else the first of the
    /// usual places, else the built-in synthesis), starts rendering it in the background with the
    /// stored instrument's sets first, with what <paramref name="host"/> lends (nothing when null).
    /// Problems with a SoundFont are written to <paramref name="errors"/> as one line, and the
    /// built-in bank is used.
    /// </summary>
    public static SoundLibrary Start(AppConfig config, int storedInstrument, TextWriter errors, SoundHost? host = null) =>
        Start(config, storedInstrument, errors, Environment.GetEnvironmentVariable(SoundFontLocator.EnvironmentVariable), SoundFontLocator.DefaultPaths, host);

    internal static SoundLibrary Start(AppConfig config, int storedInstrument, TextWriter errors, string? environmentSoundFont, IReadOnlyList<string> defaultPaths, SoundHost? host = null)
    {
        Interlocked.Exchange(ref rendering, null)?.worker.Cancel();
        TailPager.StartThread();
        var sync = TextWriter.Synchronized(errors);
        string? path = SoundFontLocator.Find(config.SoundFontPath, environmentSoundFont, defaultPaths, out string? problem);
        if (problem != null)
            sync.WriteLine($"Tessaro: {problem}; using the {BuiltInBank.Instance.Description}.");
        int first = storedInstrument is >= 0 and < Instruments.Count ? storedInstrument : 0;
        var library = new SoundLibrary(path != null ? "SoundFont " + path : BuiltInBank.Instance.Description, config.CacheDir, first, sync, host);
        rendering = library;
        library.worker.Start(path, first);
        return library;
    }

    /// <summary>
    /// Gives the note player this library's clips: the 528 notes, the click and both noise arrays.
    /// Clips still rendering fill in later by themselves.
    /// </summary>
    public void AssignTo(AudioController controller)
    {
        clips.AssignTo(controller);
        controller.Library = this;
    }

    /// <summary>The clip of a set (0 to 5, field order) and a key (0 to 87, pitch order).</summary>
    public AudioClip Note(int set, int key) => clips.Note(set, key);

    /// <summary>True once both sets of an instrument (0 to 2) have all their samples.</summary>
    public bool IsInstrumentReady(int instrument) => clips.IsInstrumentReady(instrument);

    /// <summary>
    /// Makes <paramref name="instrument"/> (0 to 2), and <paramref name="second"/> when it is one
    /// (a split's other side, a layer; -1 for none), the instruments whose samples are held,
    /// loading their keys from the cache in the background when they are not in memory; the others
    /// let go once loaded. Returns at once (main thread). Notes of an instrument still loading are
    /// silent, and sound as soon as it is in.
    /// </summary>
    public void Choose(int instrument, int second = -1)
    {
        if (instruments.Choose(instrument, second))
            worker.StartLoading();
    }

    /// <summary>
    /// A note of <paramref name="clip"/> just started: the rest of its samples are brought into
    /// memory ahead of the voice. Main thread; returns at once.
    /// </summary>
    public void NotePlayed(AudioClip clip) => instruments.Played(clip.Data);

    /// <summary>Waits until every clip is ready; false on time-out.</summary>
    public bool WaitForCompletion(TimeSpan timeout) => worker.WaitForCompletion(timeout);

    /// <summary>Stops the render of the library started last, if it still renders (tests end their renders with it).</summary>
    internal static void StopRendering() => Interlocked.Exchange(ref rendering, null)?.worker.Cancel();

    /// <summary>Stops this library's render, if it still renders; its clips keep what they have.</summary>
    public void Dispose()
    {
        worker.Cancel();
        Interlocked.CompareExchange(ref rendering, null, this);
    }
}
