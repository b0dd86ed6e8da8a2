using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// The step between the clips and their cache file in the cache folder (<see cref="BankCache"/>):
/// stores every clip of a complete render with its layers, opens the file of a bank, and fills the
/// click, the noises and an instrument's keys back from it, each note with the layers the file holds
/// for it (the cache names a note's layers after it: "GrandC4/1", "GrandC4/2" …). It reads and
/// writes the disk, so only the sound bank's background threads use it, never the main or audio
/// thread; it keeps no state of its own beyond the folder.
/// </summary>
internal sealed class BankCacheStep
{
    private readonly SoundClips clips;
    private readonly string? dir;
    private readonly TextWriter errors;
    private readonly SoundHost host;

    /// <summary>A step storing <paramref name="clips"/> in <paramref name="dir"/> (null: no cache), telling failures to <paramref name="errors"/>, with the host's page advice.</summary>
    public BankCacheStep(SoundClips clips, string? dir, TextWriter errors, SoundHost host)
    {
        this.clips = clips;
        this.dir = dir;
        this.errors = errors;
        this.host = host;
    }

    /// <summary>What the host lends the library (its threads' priority, its page advice, whether the output is quiet).</summary>
    public SoundHost Host => host;

    /// <summary>The cache file of a bank, opened and its table checked; null without a cache folder, or when it holds no intact file of this bank.</summary>
    public CachedBank? Open(string key) =>
        dir == null ? null : BankCache.Open(BankCache.FileFor(dir, key), key, SoundClips.Total);

    /// <summary>
    /// Writes every clip to the bank's cache file; false without a cache folder, when a clip has
    /// no samples (an incomplete bank is never cached), or when the file cannot be written (told in
    /// one line: the sounds are rendered again at the next start).
    /// </summary>
    public bool Save(string key)
    {
        if (dir == null)
            return false;
        var list = new List<(string, ClipData)>();
        foreach (var clip in clips.Owners())
        {
            if (clip.Data == null)
                return false;
            list.Add((clip.Name, clip.Data));
            for (int i = 0; i < clip.Data.Layers.Count; i++)
                list.Add((LayerName(clip.Name, i + 1), clip.Data.Layers[i]));
        }
        try
        {
            BankCache.Save(BankCache.FileFor(dir, key), key, list);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Tessaro: the rendered sounds could not be cached in {dir} ({e.Message.TrimEnd('.')}); they will be rendered again at the next start.");
            return false;
        }
    }

    /// <summary>
    /// Drops the file just written from the file cache: its pages sit there in large runs, which a
    /// mapping maps in whole; read back afresh, only the heads of the instrument in use come in.
    /// </summary>
    public void ForgetWritten(string key)
    {
        if (dir != null)
            host.ForgetCached?.Invoke(BankCache.FileFor(dir, key));
    }

    /// <summary>The click and the noises from the file, by name; null when it does not hold them intact.</summary>
    public Dictionary<string, ClipData>? LoadCommon(CachedBank bank) => bank.Load(clips.CommonNames());

    /// <summary>
    /// Fills both sets of an instrument from the file, each note with its layers, and returns its
    /// clips for the <see cref="TailPager"/>, each listed by the samples its clip plays (layered or
    /// not); null when the file does not hold them intact.
    /// </summary>
    public List<(ClipData Data, MappedSamples Range, int First)>? LoadInstrument(CachedBank bank, int instrument)
    {
        var names = new List<string>(SoundClips.Keys);
        for (int k = 0; k < SoundClips.Keys; k++)
        {
            string name = clips.NoteName(instrument, k);
            names.Add(name);
            for (int layer = 1; bank.Contains(LayerName(name, layer)); layer++)
                names.Add(LayerName(name, layer));
        }
        var tails = new List<(ClipData Data, MappedSamples Range, int First)>(names.Count);
        var loaded = bank.Load(names, tails, host.AdviseRandom);
        if (loaded == null)
            return null;
        var layered = new Dictionary<ClipData, ClipData>(ReferenceEqualityComparer.Instance);
        for (int k = 0; k < SoundClips.Keys; k++)
        {
            string name = clips.NoteName(instrument, k);
            var data = loaded[name];
            var layers = new List<ClipData>();
            for (int layer = 1; loaded.TryGetValue(LayerName(name, layer), out var l); layer++)
                layers.Add(l);
            if (layers.Count > 0)
            {
                layered[data] = data.WithLayers(layers.ToArray());
                data = layered[data];
            }
            clips.SetNote(instrument, k, data);
        }
        for (int i = 0; i < tails.Count; i++)
        {
            if (layered.TryGetValue(tails[i].Data, out var with))
                tails[i] = (with, tails[i].Range, tails[i].First);
        }
        return tails;
    }

    // The cache's name of a note's layer (1 and up).
    private static string LayerName(string note, int layer) => note + "/" + layer;
}
