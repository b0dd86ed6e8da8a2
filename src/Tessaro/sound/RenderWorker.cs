using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tessaro.Engine;

namespace Tessaro.Sound;

/// <summary>
/// Prepares the clips in the background and tells how far it got: on a thread of its own, the
/// cache if it holds this bank, else the SoundFont (or the built-in synthesis when it cannot be
/// used) rendered over the cores by <see cref="BankRenderer"/> and then cached; and, on a loading
/// thread, the instruments chosen, or the whole bank rendered again when the cache is found damaged
/// on a switch. A fresh render holds every instrument until the cache is written, then goes over to
/// reading the instruments in use from it, so the renders and the parsed SoundFont are let go and
/// the heap is compacted. Nothing here may take the app down: a failure is told in one line and the
/// notes without samples stay silent. Two renders never fill the clips at once (checked in debug builds).
/// </summary>
internal sealed class RenderWorker
{
    private readonly SoundClips clips;
    private readonly BankCacheStep store;
    private readonly InstrumentSwitch instruments;
    private readonly TextWriter errors;
    private readonly ManualResetEventSlim finished = new(false);
    private readonly ExclusiveUse rendering = new("The sound bank's render");
    private string? soundFont; // the SoundFont in use (null: the built-in bank); set by the preparing thread before the cache is adopted, which a later loading thread waits for
    private volatile string description; // written by the preparing and loading threads, read by the main thread
    private volatile bool complete;      // written by the preparing and loading threads, read by the main thread
    private volatile bool cancelled;     // written by the main thread (another library started), read by every thread of this one
    private int reported;

    /// <summary>A worker filling <paramref name="clips"/>, caching through <paramref name="store"/>, handing cached instruments to <paramref name="instruments"/>.</summary>
    public RenderWorker(SoundClips clips, BankCacheStep store, InstrumentSwitch instruments, string description, TextWriter errors)
    {
        this.clips = clips;
        this.store = store;
        this.instruments = instruments;
        this.description = description;
        this.errors = errors;
    }

    /// <summary>What the player hears.</summary>
    public string Description => description;

    /// <summary>True once every clip has its samples.</summary>
    public bool IsComplete => complete;

    /// <summary>True when the cache supplied the clips.</summary>
    public bool LoadedFromCache { get; private set; }

    /// <summary>Wall time from the start to the last clip.</summary>
    public TimeSpan PreparationTime { get; private set; }

    /// <summary>Stops the work at the next clip (a newer library took over).</summary>
    public void Cancel() => cancelled = true;

    /// <summary>Waits until every clip is ready; false on time-out.</summary>
    public bool WaitForCompletion(TimeSpan timeout) => finished.Wait(timeout);

    /// <summary>Starts preparing the bank (null: the built-in synthesis), <paramref name="firstInstrument"/>'s keys first.</summary>
    public void Start(string? soundFontPath, int firstInstrument)
    {
        var thread = new Thread(() =>
        {
            if (Prepare(soundFontPath, firstInstrument))
                HeapCompaction.Run(store.Host.OutputQuiet);
        })
        {
            IsBackground = true,
            Name = "sound bank",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>Starts a loading thread for the instruments chosen last.</summary>
    public void StartLoading()
    {
        var thread = new Thread(LoadChosen) { IsBackground = true, Name = "sound bank load", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Writes a line to the error output, the first time only (workers may all meet the same fault).</summary>
    public void ReportOnce(string line)
    {
        if (Interlocked.Exchange(ref reported, 1) == 0)
            errors.WriteLine(line);
    }

    // True when a render was cached and the heap should be compacted: only once the frames that
    // held the parsed SoundFont have returned, since code run once is compiled without tracking
    // which references are still in use, so a copy of one in a frame still on the stack would keep
    // the whole file's samples alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Prepare(string? soundFontPath, int firstInstrument)
    {
        store.Host.BackgroundThreadStarted?.Invoke();
        var clock = Stopwatch.StartNew();
        try
        {
            ISoundBank? bank = null;
            if (soundFontPath != null)
            {
                try
                {
                    soundFont = soundFontPath;
                    if (TryCache(SoundFontBank.CacheKeyOf(soundFontPath)))
                        return false;
                    bank = SoundFontBank.Load(soundFontPath);
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    Unusable(soundFontPath, e);
                }
            }
            if (bank == null)
            {
                bank = BuiltInBank.Instance;
                soundFont = null;
                description = bank.Description;
                if (TryCache(bank.CacheKey))
                    return false;
            }
            description = bank.Description;
            return RenderAndCache(ref bank, firstInstrument);
        }
        catch (Exception e)
        {
            errors.WriteLine($"Tessaro: the sound bank could not be prepared ({e.Message}); some notes may be silent.");
            return false;
        }
        finally
        {
            PreparationTime = clock.Elapsed;
            if (!cancelled && clips.AllFilled)
                complete = true;
            finished.Set();
            // An instrument chosen while the bank was being prepared.
            if (instruments.NeedsLoading)
                StartLoading();
        }
    }

    // The cache, when it holds this bank: the click and the noises, and the instruments chosen.
    private bool TryCache(string key)
    {
        var opened = store.Open(key);
        if (opened == null || !instruments.Adopt(opened))
            return false;
        clips.MarkAllFilled();
        LoadedFromCache = true;
        return true;
    }

    // Renders every clip, writes the cache and, once it is written, adopts it; true when it did.
    // The caller's reference is cleared through `bank`, so the parsed SoundFont is not kept alive
    // by a frame further up while the heap is compacted.
    private bool RenderAndCache(ref ISoundBank? bank, int firstInstrument)
    {
        string key = bank!.CacheKey;
        rendering.Enter();
        try
        {
            BankRenderer.Render(bank, clips, ReportOnce, firstInstrument, () => cancelled, store.Host.BackgroundThreadStarted);
            bank = null;
            if (cancelled || !store.Save(key))
                return false;
        }
        finally
        {
            rendering.Exit();
        }
        store.ForgetWritten(key);
        var opened = store.Open(key);
        return opened != null && instruments.Adopt(opened);
    }

    // Loads the instruments chosen last, on a loading thread; a cache found damaged now is
    // rendered again, the chosen instrument first, so its notes are silent only for that while.
    private void LoadChosen()
    {
        store.Host.BackgroundThreadStarted?.Invoke();
        try
        {
            int target = instruments.LoadChosen(() => cancelled, () =>
            {
                complete = false;
                finished.Reset();
            });
            if (target < 0)
                return;
            try
            {
                if (RenderAgain(target))
                    HeapCompaction.Run(store.Host.OutputQuiet);
            }
            finally
            {
                complete = !cancelled && clips.AllFilled;
                finished.Set();
            }
        }
        catch (Exception e)
        {
            errors.WriteLine($"Tessaro: the sounds of an instrument could not be loaded ({e.Message.TrimEnd('.')}); its notes may be silent.");
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool RenderAgain(int target)
    {
        ISoundBank? source = BankForRenderingAgain();
        return RenderAndCache(ref source, target);
    }

    private ISoundBank BankForRenderingAgain()
    {
        if (soundFont == null)
            return BuiltInBank.Instance;
        try
        {
            return SoundFontBank.Load(soundFont);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Unusable(soundFont, e);
            description = BuiltInBank.Instance.Description;
            return BuiltInBank.Instance;
        }
    }

    private void Unusable(string path, Exception e) =>
        errors.WriteLine($"Tessaro: the SoundFont {path} cannot be used: {Reason(e)}; using the {BuiltInBank.Instance.Description}.");

    private static string Reason(Exception e) => e switch
    {
        InvalidDataException => e.Message,
        UnauthorizedAccessException => "it cannot be read (permission denied)",
        FileNotFoundException => "it does not exist",
        _ => "it cannot be read (" + e.Message.TrimEnd('.') + ")",
    };
}
