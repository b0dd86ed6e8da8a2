using Tessaro.Engine.Audio;
using Tessaro.Notes;

namespace Tessaro.Sound;

/// <summary>
/// The clips the note player holds, by name and empty from the start: six sets of 88 notes, the
/// click and the dry and hall string noises; and how many of them have their samples. A hall clip
/// shares the samples of its dry twin, so an instrument's two sets are filled and emptied together.
/// Any thread may fill or empty a clip (the clip publishes its samples itself, so the main and audio
/// threads read them without a lock); the counts are kept with interlocked writes and read as they are.
/// </summary>
internal sealed class SoundClips
{
    /// <summary>Keys per set.</summary>
    public const int Keys = 88;

    private readonly AudioClip[] notes = new AudioClip[Instruments.SetCount * Keys];
    private readonly AudioClip[] noises = new AudioClip[Instruments.NoiseCount];
    private readonly AudioClip[] noisesReverb = new AudioClip[Instruments.NoiseCount];
    private readonly int[] instrumentDone = new int[Instruments.Count];
    private int filled;

    public SoundClips()
    {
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

    /// <summary>The clips with samples of their own, one render job each: the click, the noises and every instrument's keys.</summary>
    public static int Total => 1 + Instruments.NoiseCount + Instruments.Count * Keys;

    /// <summary>The interface click.</summary>
    public AudioClip Click { get; }

    /// <summary>The guitar's string noises, dry.</summary>
    public IReadOnlyList<AudioClip> Noises => noises;

    /// <summary>The guitar's string noises, with hall reverberation.</summary>
    public IReadOnlyList<AudioClip> NoisesReverb => noisesReverb;

    /// <summary>Share of the clips that have their samples, 0 to 1.</summary>
    public double Progress => (double)Volatile.Read(ref filled) / Total;

    /// <summary>True once every clip has had its samples.</summary>
    public bool AllFilled => Volatile.Read(ref filled) == Total;

    /// <summary>Bytes of samples held (hall clips share their dry twins' samples).</summary>
    public long MemoryBytes
    {
        get
        {
            var seen = new HashSet<ClipData>(ReferenceEqualityComparer.Instance);
            long bytes = 0;
            foreach (var c in All())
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

    /// <summary>Gives the note player every clip: the 528 notes, the click and both noise arrays.</summary>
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

    /// <summary>Puts a rendered result into its clips and counts it.</summary>
    public void Fill(RenderJob job, ClipData data)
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
                SetNote(job.Instrument, job.Index, data);
                Interlocked.Increment(ref instrumentDone[job.Instrument]);
                break;
        }
        Interlocked.Increment(ref filled);
    }

    /// <summary>The name of an instrument's note (its dry clip's), as the cache knows it.</summary>
    public string NoteName(int instrument, int key) => notes[Instruments.SetOf(instrument, 0) * Keys + key].Name;

    /// <summary>Gives an instrument's note, dry and with hall, these samples.</summary>
    public void SetNote(int instrument, int key, ClipData data)
    {
        notes[Instruments.SetOf(instrument, 0) * Keys + key].SetData(data);
        notes[Instruments.SetOf(instrument, 1) * Keys + key].SetData(data);
    }

    /// <summary>Counts an instrument as having all its samples (its keys were loaded in one go).</summary>
    public void MarkReady(int instrument) => Volatile.Write(ref instrumentDone[instrument], Keys);

    /// <summary>Empties both sets of an instrument; voices still playing them keep their samples.</summary>
    public void Unload(int instrument)
    {
        Volatile.Write(ref instrumentDone[instrument], 0);
        for (int k = 0; k < Keys; k++)
        {
            notes[Instruments.SetOf(instrument, 0) * Keys + k].Unload();
            notes[Instruments.SetOf(instrument, 1) * Keys + k].Unload();
        }
    }

    /// <summary>Counts every clip as filled (the cache supplied them).</summary>
    public void MarkAllFilled() => Volatile.Write(ref filled, Total);

    /// <summary>Counts nothing as filled again (everything is about to be rendered anew).</summary>
    public void ClearProgress()
    {
        Volatile.Write(ref filled, 0);
        Array.Clear(instrumentDone);
    }

    /// <summary>The names of the clips every bank shares: the click and the dry noises.</summary>
    public string[] CommonNames()
    {
        var names = new string[1 + Instruments.NoiseCount];
        names[0] = Click.Name;
        for (int i = 0; i < Instruments.NoiseCount; i++)
            names[1 + i] = noises[i].Name;
        return names;
    }

    /// <summary>Fills the click and the noises, dry and with hall, from clips found by name.</summary>
    public void FillCommon(Dictionary<string, ClipData> clips)
    {
        Click.SetData(clips[Click.Name]);
        for (int i = 0; i < Instruments.NoiseCount; i++)
        {
            noises[i].SetData(clips[noises[i].Name]);
            noisesReverb[i].SetData(clips[noises[i].Name]);
        }
    }

    /// <summary>The clips with samples of their own: the click, the dry noises and every instrument's dry notes.</summary>
    public IEnumerable<AudioClip> Owners()
    {
        yield return Click;
        foreach (var c in noises)
            yield return c;
        for (int inst = 0; inst < Instruments.Count; inst++)
        {
            for (int k = 0; k < Keys; k++)
                yield return notes[Instruments.SetOf(inst, 0) * Keys + k];
        }
    }

    // Every clip: notes in set order, then the click and the noises.
    private IEnumerable<AudioClip> All()
    {
        foreach (var c in notes)
            yield return c;
        yield return Click;
        foreach (var c in noises)
            yield return c;
        foreach (var c in noisesReverb)
            yield return c;
    }
}
