using System.Diagnostics;
using System.Runtime;
using Tessaro.Engine.Audio;
using Tessaro.Notes;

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
/// Once a bank is cached, only the instrument in use keeps its samples, read in place from the
/// mapped cache file; choosing another instrument (<see cref="Choose"/>) loads its keys from the
/// cache in the background and lets the previous ones go. A fresh render holds every instrument
/// until the cache is written, then drops the renders and the parsed SoundFont and lets the heap
/// shrink. Without a cache folder every instrument stays in memory.
/// </para>
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Bump when the shaping of clips changes, so cached banks are rendered again.</summary>
    internal const string RendererVersion = "r8";

    private const int Keys = 88;
    private static readonly TimeSpan QuietWait = TimeSpan.FromMinutes(2);
    private static SoundLibrary? current;

    private readonly AudioClip[] notes = new AudioClip[Instruments.SetCount * Keys];
    private readonly AudioClip[] noises = new AudioClip[Instruments.NoiseCount];
    private readonly AudioClip[] noisesReverb = new AudioClip[Instruments.NoiseCount];
    private readonly int[] instrumentDone = new int[Instruments.Count];
    private readonly ManualResetEventSlim finished = new(false);
    private readonly object loadGate = new();
    private readonly TailPager pager = new();
    private volatile CachedBank? cache;
    private volatile int resident = -1;
    private volatile int wanted;
    private string? bankSource;
    private string? cacheDir;
    private volatile string description;
    private volatile bool complete;
    private volatile bool cancelled;
    private volatile bool compactPending;
    private int rendered;
    private int reported;
    private TextWriter errors = TextWriter.Null;

    private SoundLibrary(string description)
    {
        this.description = description;
        for (int set = 0; set < Instruments.SetCount; set++)
        {
            float send = set % 2 == 1 ? Instruments.HallSend : 0f;
            for (int k = 0; k < Keys; k++)
                notes[set * Keys + k] = new AudioClip(Instruments.SetNames[set] + KeyTable.All[k].Name) { ReverbSend = send };
        }
        for (int i = 0; i < Instruments.NoiseCount; i++)
        {
            noises[i] = new AudioClip("StringNoise" + i);
            noisesReverb[i] = new AudioClip("StringNoiseReverb" + i) { ReverbSend = Instruments.HallSend };
        }
        Click = new AudioClip("Click");
    }

    /// <summary>
    /// The library the scenes assign. Before <see cref="Start"/> it is an unrendered library of
    /// named, empty clips (so tests never render).
    /// </summary>
    public static SoundLibrary Current => current ??= new SoundLibrary("no bank loaded");

    /// <summary>
    /// Run first on each thread that prepares, loads or renders sounds, so the host can make it
    /// give way to the main and audio threads (the runtime's thread priorities do nothing on Linux).
    /// </summary>
    public static Action? BackgroundThreadStarted { get; set; }

    /// <summary>
    /// True while nothing sounds, set by the host: a full compacting collection stops every
    /// managed thread, the audio thread too, for longer than its buffer lasts, so it waits for a
    /// moment when a gap in the sound cannot be heard (null: it does not wait).
    /// </summary>
    public static Func<bool>? OutputQuiet { get; set; }

    /// <summary>What the player hears, e.g. "SoundFont /usr/share/sounds/sf2/FluidR3_GM.sf2" or "built-in synthesized bank".</summary>
    public string BankDescription => description;

    /// <summary>True once every clip has its samples.</summary>
    public bool IsComplete => complete;

    /// <summary>Share of the clips that have their samples, 0 to 1.</summary>
    public double Progress => (double)Volatile.Read(ref rendered) / TotalJobs;

    /// <summary>True when the cache supplied the clips.</summary>
    public bool LoadedFromCache { get; private set; }

    /// <summary>Wall time from the start to the last clip.</summary>
    public TimeSpan PreparationTime { get; private set; }

    /// <summary>The interface click.</summary>
    public AudioClip Click { get; }

    /// <summary>The guitar's string noises, dry.</summary>
    public IReadOnlyList<AudioClip> StringNoises => noises;

    /// <summary>The guitar's string noises, with hall reverberation.</summary>
    public IReadOnlyList<AudioClip> StringNoisesReverb => noisesReverb;

    /// <summary>Bytes of samples held (hall clips share their dry twins' samples).</summary>
    public long MemoryBytes
    {
        get
        {
            var seen = new HashSet<ClipData>(ReferenceEqualityComparer.Instance);
            long bytes = 0;
            foreach (var c in AllClips())
            {
                if (c.Data is not { } d || !seen.Add(d))
                    continue;
                bytes += d.SizeBytes;
                foreach (var layer in d.Layers)
                {
                    if (seen.Add(layer))
                        bytes += layer.SizeBytes;
                }
            }
            return bytes;
        }
    }

    private static int TotalJobs => 1 + Instruments.NoiseCount + Instruments.Count * Keys;

    /// <summary>The instrument whose samples come from the mapped cache, or -1 while every instrument is held in memory.</summary>
    internal int ResidentInstrument => resident;

    /// <summary>How long after an instrument is let go its voices may still sound: its longest note.</summary>
    private static TimeSpan LongestNote => TimeSpan.FromSeconds(Instruments.LongestSeconds + 1);

    /// <summary>
    /// Picks the bank (the configured SoundFont, else <c>TESSARO_SOUNDFONT</c>, else the first of the
    /// usual places, else the built-in synthesis), starts rendering it in the background with the
    /// stored instrument's sets first, and makes the new library <see cref="Current"/>. Problems with
    /// a SoundFont are written to <paramref name="errors"/> as one line, and the built-in bank is used.
    /// </summary>
    public static SoundLibrary Start(AppConfig config, int storedInstrument, TextWriter errors) =>
        Start(config, storedInstrument, errors, Environment.GetEnvironmentVariable(SoundFontLocator.EnvironmentVariable), SoundFontLocator.DefaultPaths);

    internal static SoundLibrary Start(AppConfig config, int storedInstrument, TextWriter errors, string? environmentSoundFont, IReadOnlyList<string> defaultPaths)
    {
        current?.cancelled = true;
        TailPager.StartThread();
        var sync = TextWriter.Synchronized(errors);
        string? path = SoundFontLocator.Find(config.SoundFontPath, environmentSoundFont, defaultPaths, out string? problem);
        if (problem != null)
            sync.WriteLine($"Tessaro: {problem}; using the {BuiltInBank.Instance.Description}.");
        var library = new SoundLibrary(path != null ? "SoundFont " + path : BuiltInBank.Instance.Description) { errors = sync };
        int first = storedInstrument is >= 0 and < Instruments.Count ? storedInstrument : 0;
        library.wanted = first;
        library.cacheDir = config.CacheDir;
        var thread = new Thread(() =>
        {
            library.Prepare(path, config.CacheDir, first);
            library.CompactAfterRender();
        })
        {
            IsBackground = true,
            Name = "sound bank",
            Priority = ThreadPriority.BelowNormal,
        };
        current = library;
        thread.Start();
        return library;
    }

    /// <summary>
    /// Gives the note player this library's clips: the 528 notes, the click and both noise arrays.
    /// Clips still rendering fill in later by themselves.
    /// </summary>
    public void AssignTo(AudioController controller)
    {
        for (int set = 0; set < Instruments.SetCount; set++)
        {
            for (int k = 0; k < Keys; k++)
                controller.SetClip(set, k, notes[set * Keys + k]);
        }
        controller.ClickSound = Click;
        controller.audioClipArray = (AudioClip[])noises.Clone();
        controller.audioClipArrayReverb = (AudioClip[])noisesReverb.Clone();
    }

    /// <summary>The clip of a set (0 to 5, field order) and a key (0 to 87, pitch order).</summary>
    public AudioClip Note(int set, int key)
    {
        if ((uint)set >= Instruments.SetCount || (uint)key >= Keys)
            throw new ArgumentOutOfRangeException(set >= 0 && set < Instruments.SetCount ? nameof(key) : nameof(set), "A note clip is named by a set in 0 to 5 and a key in 0 to 87.");
        return notes[set * Keys + key];
    }

    /// <summary>True once both sets of an instrument (0 to 2) have all their samples.</summary>
    public bool IsInstrumentReady(int instrument) =>
        (uint)instrument < Instruments.Count && Volatile.Read(ref instrumentDone[instrument]) == Keys;

    /// <summary>
    /// Makes <paramref name="instrument"/> (0 to 2) the one whose samples are held, loading its keys
    /// from the cache in the background when they are not in memory; the previous instrument's let
    /// go once loaded. Returns at once (main thread). Notes of an instrument still loading are
    /// silent, and sound as soon as it is in.
    /// </summary>
    public void Choose(int instrument)
    {
        if ((uint)instrument >= Instruments.Count)
            return;
        wanted = instrument;
        if (cache == null || resident == instrument)
            return; // still preparing (it loads what is wanted when done), or every instrument is in memory
        var thread = new Thread(SwitchToWanted) { IsBackground = true, Name = "sound bank load", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>
    /// A note of <paramref name="clip"/> just started: the rest of its samples are brought into
    /// memory ahead of the voice. Main thread; returns at once.
    /// </summary>
    public void NotePlayed(AudioClip clip)
    {
        var data = clip.Data;
        pager.Played(data);
        if (data == null)
            return;
        foreach (var layer in data.Layers)
            pager.Played(layer);
    }

    /// <summary>The pager of the mapped instrument's tails (for tests and measurements).</summary>
    internal TailPager Pager => pager;

    /// <summary>Waits until every clip is ready; false on time-out.</summary>
    public bool WaitForCompletion(TimeSpan timeout) => finished.Wait(timeout);

    /// <summary>Forgets the library started last (tests start from an unrendered library).</summary>
    internal static void ResetCurrent()
    {
        current?.cancelled = true;
        current = null;
    }

    /// <summary>Every clip: notes in set order, then the click and the noises.</summary>
    internal IEnumerable<AudioClip> AllClips()
    {
        foreach (var c in notes)
            yield return c;
        yield return Click;
        foreach (var c in noises)
            yield return c;
        foreach (var c in noisesReverb)
            yield return c;
    }

    // The background work: the cache if it holds this bank, else the SoundFont (or the built-in
    // synthesis when it cannot be used), rendered over the cores and then cached.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Prepare(string? soundFontPath, string? cacheDir, int firstInstrument)
    {
        BackgroundThreadStarted?.Invoke();
        var clock = Stopwatch.StartNew();
        try
        {
            ISoundBank? bank = null;
            if (soundFontPath != null)
            {
                try
                {
                    bankSource = soundFontPath;
                    if (TryCache(cacheDir, SoundFontBank.CacheKeyOf(soundFontPath)))
                        return;
                    bank = SoundFontBank.Load(soundFontPath);
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"Tessaro: the SoundFont {soundFontPath} cannot be used: {Reason(e)}; using the {BuiltInBank.Instance.Description}.");
                }
            }
            if (bank == null)
            {
                bank = BuiltInBank.Instance;
                bankSource = null;
                description = bank.Description;
                if (TryCache(cacheDir, bank.CacheKey))
                    return;
            }
            description = bank.Description;
            RenderAndCache(ref bank, firstInstrument);
        }
        catch (Exception e)
        {
            // Nothing here may take the app down: the notes that have no samples stay silent.
            errors.WriteLine($"Tessaro: the sound bank could not be prepared ({e.Message}); some notes may be silent.");
        }
        finally
        {
            PreparationTime = clock.Elapsed;
            if (!cancelled && Volatile.Read(ref rendered) == TotalJobs)
                complete = true;
            finished.Set();
            // An instrument chosen while the bank was being prepared.
            if (cache != null && wanted != resident)
                Choose(wanted);
        }
    }

    private static string Reason(Exception e) => e switch
    {
        InvalidDataException => e.Message,
        UnauthorizedAccessException => "it cannot be read (permission denied)",
        FileNotFoundException => "it does not exist",
        _ => "it cannot be read (" + e.Message.TrimEnd('.') + ")",
    };

    // Renders every clip, writes the cache and, once it is written, goes over to reading the
    // instrument in use from it, so the renders, the other instruments and the parsed SoundFont are
    // all let go and the heap can shrink back.
    // The caller's reference is cleared through `bank`, so the parsed SoundFont is not kept alive
    // by a frame further up while the heap is compacted.
    private void RenderAndCache(ref ISoundBank? bank, int firstInstrument)
    {
        string key = bank!.CacheKey;
        BankRenderer.Render(bank, this, firstInstrument, () => cancelled);
        bank = null;
        if (cancelled || cacheDir == null || !SaveCache(cacheDir, key))
            return;
        // Written pages sit in the file cache in large runs, which a mapping maps in whole: read
        // back afresh, only the heads of the instrument in use are resident.
        TailPager.ForgetCached?.Invoke(BankCache.FileFor(cacheDir, key));
        lock (loadGate)
        {
            var opened = BankCache.Open(BankCache.FileFor(cacheDir, key), key, TotalJobs);
            if (opened == null)
                return;
            var common = opened.Load(CommonNames());
            if (common == null || !LoadInstrument(opened, wanted))
            {
                opened.Dispose();
                return;
            }
            FillCommon(common);
            for (int inst = 0; inst < Instruments.Count; inst++)
            {
                if (inst != resident)
                    UnloadInstrument(inst);
            }
            cache = opened;
        }
        compactPending = true;
    }

    // The heap is compacted after a render only once the frames that held the parsed SoundFont
    // have returned: code run once is compiled without tracking which references are still in
    // use, so a copy of one in a frame still on the stack would keep the whole file's samples alive.
    private void CompactAfterRender()
    {
        if (!compactPending)
            return;
        compactPending = false;
        Compact();
    }

    // The cache, when it holds this bank: the click and the noises, and the instrument wanted.
    private bool TryCache(string? cacheDir, string key)
    {
        if (cacheDir == null)
            return false;
        var opened = BankCache.Open(BankCache.FileFor(cacheDir, key), key, TotalJobs);
        if (opened == null)
            return false;
        lock (loadGate)
        {
            var common = opened.Load(CommonNames());
            if (common == null || !LoadInstrument(opened, wanted))
            {
                opened.Dispose();
                return false;
            }
            FillCommon(common);
            cache = opened;
        }
        Volatile.Write(ref rendered, TotalJobs);
        LoadedFromCache = true;
        return true;
    }

    // Loads the instrument asked for last, on a worker thread; a cache found damaged now is
    // rendered again, the chosen instrument first, so its notes are silent only for that while.
    private void SwitchToWanted()
    {
        BackgroundThreadStarted?.Invoke();
        try
        {
            int target;
            lock (loadGate)
            {
                var bank = cache;
                target = wanted;
                if (bank == null || target == resident || cancelled)
                    return;
                int previous = resident;
                if (LoadInstrument(bank, target))
                {
                    if (previous >= 0 && previous != target)
                        UnloadInstrument(previous);
                    bank = null;
                }
                else
                {
                    complete = false;
                    finished.Reset();
                    cache = null;
                    bank.Dispose();
                    resident = -1;
                    Volatile.Write(ref rendered, 0);
                    Array.Clear(instrumentDone);
                }
                if (bank == null)
                {
                    // Voices of the previous instrument may ring on to the end of their notes; their
                    // samples are unmapped by a collection after that.
                    ThreadPool.UnsafeQueueUserWorkItem(_ =>
                    {
                        Compact();
                        Thread.Sleep(LongestNote);
                        Compact();
                    }, null);
                    return;
                }
            }
            try
            {
                RenderAgain(target);
                CompactAfterRender();
            }
            finally
            {
                complete = !cancelled && Volatile.Read(ref rendered) == TotalJobs;
                finished.Set();
            }
        }
        catch (Exception e)
        {
            errors.WriteLine($"Tessaro: the sounds of an instrument could not be loaded ({e.Message.TrimEnd('.')}); its notes may be silent.");
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void RenderAgain(int target)
    {
        ISoundBank? source = BankForRenderingAgain();
        RenderAndCache(ref source, target);
    }

    private ISoundBank BankForRenderingAgain()
    {
        if (bankSource == null)
            return BuiltInBank.Instance;
        try
        {
            return SoundFontBank.Load(bankSource);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Tessaro: the SoundFont {bankSource} cannot be used: {Reason(e)}; using the {BuiltInBank.Instance.Description}.");
            description = BuiltInBank.Instance.Description;
            return BuiltInBank.Instance;
        }
    }

    // Fills both sets of an instrument from the cache, each note with the layers the file holds for
    // it; false when the file does not hold them intact.
    private bool LoadInstrument(CachedBank bank, int instrument)
    {
        var names = new List<string>(Keys);
        for (int k = 0; k < Keys; k++)
        {
            string name = notes[Instruments.SetOf(instrument, 0) * Keys + k].Name;
            names.Add(name);
            for (int layer = 1; bank.Contains(LayerName(name, layer)); layer++)
                names.Add(LayerName(name, layer));
        }
        var tails = new List<(ClipData Data, MappedSamples Range, int First)>(names.Count);
        var clips = bank.Load(names, tails);
        if (clips == null)
            return false;
        var layered = new Dictionary<ClipData, ClipData>(ReferenceEqualityComparer.Instance);
        for (int k = 0; k < Keys; k++)
        {
            string name = notes[Instruments.SetOf(instrument, 0) * Keys + k].Name;
            var data = clips[name];
            var layers = new List<ClipData>();
            for (int layer = 1; clips.TryGetValue(LayerName(name, layer), out var l); layer++)
                layers.Add(l);
            if (layers.Count > 0)
            {
                layered[data] = data.WithLayers(layers.ToArray());
                data = layered[data];
            }
            notes[Instruments.SetOf(instrument, 0) * Keys + k].SetData(data);
            notes[Instruments.SetOf(instrument, 1) * Keys + k].SetData(data);
        }
        // The pager knows a note by the samples its clip plays, layered or not.
        for (int i = 0; i < tails.Count; i++)
        {
            if (layered.TryGetValue(tails[i].Data, out var with))
                tails[i] = (with, tails[i].Range, tails[i].First);
        }
        pager.Use(tails);
        Volatile.Write(ref instrumentDone[instrument], Keys);
        resident = instrument;
        return true;
    }

    // The cache's name of a note's layer (1 and up).
    private static string LayerName(string note, int layer) => note + "/" + layer;

    private void UnloadInstrument(int instrument)
    {
        Volatile.Write(ref instrumentDone[instrument], 0);
        for (int k = 0; k < Keys; k++)
        {
            notes[Instruments.SetOf(instrument, 0) * Keys + k].Unload();
            notes[Instruments.SetOf(instrument, 1) * Keys + k].Unload();
        }
    }

    private string[] CommonNames()
    {
        var names = new string[1 + Instruments.NoiseCount];
        names[0] = Click.Name;
        for (int i = 0; i < Instruments.NoiseCount; i++)
            names[1 + i] = noises[i].Name;
        return names;
    }

    private void FillCommon(Dictionary<string, ClipData> clips)
    {
        Click.SetData(clips[Click.Name]);
        for (int i = 0; i < Instruments.NoiseCount; i++)
        {
            noises[i].SetData(clips[noises[i].Name]);
            noisesReverb[i].SetData(clips[noises[i].Name]);
        }
    }

    // A full, compacting collection that hands freed memory back to the system, and runs the
    // finalizers that unmap samples nothing plays any more; in a moment of silence, where the host
    // tells them (up to two minutes' wait: a longer stretch of sound takes the gap).
    private static void Compact()
    {
        var wait = Stopwatch.StartNew();
        while (OutputQuiet is { } quiet && !quiet() && wait.Elapsed < QuietWait)
            Thread.Sleep(100);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    private bool SaveCache(string cacheDir, string key)
    {
        var list = new List<(string, ClipData)>();
        foreach (var (name, clip) in CachedClips())
        {
            if (clip.Data == null)
                return false; // an incomplete bank is never cached
            list.Add((name, clip.Data));
            for (int i = 0; i < clip.Data.Layers.Count; i++)
                list.Add((LayerName(name, i + 1), clip.Data.Layers[i]));
        }
        try
        {
            BankCache.Save(BankCache.FileFor(cacheDir, key), key, list);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Tessaro: the rendered sounds could not be cached in {cacheDir} ({e.Message.TrimEnd('.')}); they will be rendered again at the next start.");
            return false;
        }
    }

    // The clips whose samples are cached: the dry ones; the hall clips share them.
    private IEnumerable<(string Name, AudioClip Clip)> CachedClips()
    {
        yield return (Click.Name, Click);
        foreach (var c in noises)
            yield return (c.Name, c);
        for (int inst = 0; inst < Instruments.Count; inst++)
        {
            for (int k = 0; k < Keys; k++)
            {
                var c = notes[Instruments.SetOf(inst, 0) * Keys + k];
                yield return (c.Name, c);
            }
        }
    }

    /// <summary>Puts a rendered result into its clips (a dry clip and its hall twin share it). Any thread.</summary>
    internal void Fill(RenderJob job, ClipData data)
    {
        switch (job.Kind)
        {
            case JobKind.Click:
                Click.SetData(data);
                break;
            case JobKind.Noise:
                noises[job.Index].SetData(data);
                noisesReverb[job.Index].SetData(data);
                break;
            default:
                notes[Instruments.SetOf(job.Instrument, 0) * Keys + job.Index].SetData(data);
                notes[Instruments.SetOf(job.Instrument, 1) * Keys + job.Index].SetData(data);
                Interlocked.Increment(ref instrumentDone[job.Instrument]);
                break;
        }
        Interlocked.Increment(ref rendered);
    }

    /// <summary>Writes a line to the error output, the first time only (workers may all meet the same fault).</summary>
    internal void ReportOnce(string line)
    {
        if (Interlocked.Exchange(ref reported, 1) == 0)
            errors.WriteLine(line);
    }
}
