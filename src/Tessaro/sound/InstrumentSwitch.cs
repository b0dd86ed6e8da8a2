using System.Numerics;
using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// Which instruments keep their samples once the bank comes from its cache: the one chosen and a
/// second one while the keys are split or layered, read in place from the mapped file, their tails
/// paged by a <see cref="TailPager"/>; every other instrument is let go. The main thread says what
/// it wants (<see cref="Choose"/>, returning at once); a background thread does the loading, one at
/// a time under this object's lock (<see cref="Adopt"/>, <see cref="LoadChosen"/>). Until a file is
/// adopted every instrument stays as rendered, in memory.
/// </summary>
internal sealed class InstrumentSwitch
{
    private readonly object gate = new();
    private readonly SoundClips clips;
    private readonly BankCacheStep store;
    private readonly TailPager pager;
    private readonly List<(ClipData Data, MappedSamples Range, int First)>?[] tailsOf = new List<(ClipData, MappedSamples, int)>?[Instruments.Count];
    private volatile Choice choice;     // written by the main thread (Choose), read by the loading threads
    private volatile CachedBank? cache; // written by the loading threads under the lock, read by the main thread
    private volatile int resident;      // written by the loading threads under the lock, read by the main thread

    /// <summary>A switch over <paramref name="clips"/> loading from <paramref name="store"/>, with <paramref name="first"/> (0 to 2) chosen.</summary>
    public InstrumentSwitch(SoundClips clips, BankCacheStep store, int first)
    {
        this.clips = clips;
        this.store = store;
        pager = new TailPager(store.Host.ReleasePages);
        choice = new Choice(first, -1);
    }

    /// <summary>The pager of the held instruments' tails.</summary>
    public TailPager Pager => pager;

    /// <summary>The instruments whose samples come from the mapped cache, one bit each (bit 0 the grand piano); 0 while every instrument is held in memory.</summary>
    public int Resident => resident;

    /// <summary>The (lowest) instrument whose samples come from the mapped cache, or -1 while every instrument is held in memory.</summary>
    public int Lowest => resident == 0 ? -1 : BitOperations.TrailingZeroCount(resident);

    /// <summary>True when a cache file is adopted and what it holds is not what was chosen last: a loading thread has work.</summary>
    public bool NeedsLoading => cache != null && choice.Mask != resident;

    /// <summary>
    /// Records <paramref name="instrument"/> (0 to 2; others are ignored) and <paramref name="second"/>
    /// (-1 or out of range: none) as the ones to hold. True when a loading thread must now run
    /// <see cref="LoadChosen"/>; false while the bank is still being prepared (it loads what is
    /// chosen when done), while every instrument is in memory, or when the choice is held already.
    /// </summary>
    public bool Choose(int instrument, int second)
    {
        if ((uint)instrument >= Instruments.Count)
            return false;
        choice = new Choice(instrument, (uint)second < Instruments.Count ? second : -1);
        return NeedsLoading;
    }

    /// <summary>
    /// Makes <paramref name="opened"/> the file the instruments come from: loads the click, the
    /// noises and the instruments chosen from it, lets every other instrument go, and keeps the file
    /// open for later switches. False, with the file closed and nothing adopted, when it does not
    /// hold them intact. A background thread.
    /// </summary>
    public bool Adopt(CachedBank opened)
    {
        lock (gate)
        {
            int want = choice.Mask;
            var common = store.LoadCommon(opened);
            if (common == null || !LoadMissing(opened, want))
            {
                opened.Dispose();
                return false;
            }
            clips.FillCommon(common);
            for (int inst = 0; inst < Instruments.Count; inst++)
            {
                if ((resident & (1 << inst)) == 0)
                    LetGo(inst);
            }
            cache = opened;
        }
        return true;
    }

    /// <summary>
    /// Loads the instruments chosen last that are not held and lets the others go (their samples
    /// are unmapped by a later compaction, once their voices have ended). A background thread.
    /// Returns -1 when done or when there was nothing to do (no file, already held, or
    /// <paramref name="cancelled"/>). When the file no longer holds them intact, it is dropped
    /// instead, after <paramref name="dropping"/> has run: nothing is held from it, every clip counts
    /// as unfilled, and the instrument chosen, to be rendered first, is returned.
    /// </summary>
    public int LoadChosen(Func<bool> cancelled, Action dropping)
    {
        lock (gate)
        {
            var bank = cache;
            var chosen = choice;
            int want = chosen.Mask;
            if (bank == null || want == resident || cancelled())
                return -1;
            if (LoadMissing(bank, want))
            {
                for (int inst = 0; inst < Instruments.Count; inst++)
                {
                    if ((resident & (1 << inst)) != 0 && (want & (1 << inst)) == 0)
                        LetGo(inst);
                }
                HeapCompaction.AfterLettingGo(store.Host.OutputQuiet);
                return -1;
            }
            dropping();
            cache = null;
            bank.Dispose();
            resident = 0;
            Array.Clear(tailsOf);
            clips.ClearProgress();
            return chosen.First;
        }
    }

    /// <summary>Notes a clip just started, so its tail and its layers' are paged in ahead of the voice (returns at once).</summary>
    public void Played(ClipData? data)
    {
        pager.Played(data);
        if (data == null)
            return;
        foreach (var layer in data.Layers)
            pager.Played(layer);
    }

    // Loads every instrument in `want` that is not in yet; false when the file does not hold one intact.
    private bool LoadMissing(CachedBank bank, int want)
    {
        for (int inst = 0; inst < Instruments.Count; inst++)
        {
            if ((want & (1 << inst)) != 0 && (resident & (1 << inst)) == 0 && !Load(bank, inst))
                return false;
        }
        return true;
    }

    private bool Load(CachedBank bank, int instrument)
    {
        var tails = store.LoadInstrument(bank, instrument);
        if (tails == null)
            return false;
        tailsOf[instrument] = tails;
        UsePagerTails();
        clips.MarkReady(instrument);
        resident |= 1 << instrument;
        return true;
    }

    private void LetGo(int instrument)
    {
        resident &= ~(1 << instrument);
        if (tailsOf[instrument] != null)
        {
            tailsOf[instrument] = null;
            UsePagerTails();
        }
        clips.Unload(instrument);
    }

    // The pager pages the tails of every instrument held from the cache.
    private void UsePagerTails() => pager.Use(tailsOf.Where(t => t != null).SelectMany(t => t!).ToList());

    // The instruments to hold: the chosen one and the second one (-1: none).
    private sealed record Choice(int First, int Second)
    {
        // One bit each.
        public int Mask => (1 << First) | (Second >= 0 ? 1 << Second : 0);
    }
}
