using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Sound;

/// <summary>
/// The note player: one sample per key in each of six clip sets, the guitar's string noises and the
/// interface click. It reads the selected instrument and reverberation at every call. The 528 clip
/// fields and the 88 note operations (<c>PGrand</c> + key name) are generated from the key table.
/// Beyond that, it plays like an instrument, from the note stream (<see cref="OnNote"/>): each key
/// going down plays its note at the key's velocity, transposed, split or layered as stored (see
/// <see cref="NoteVoicing"/>; a note operation called by name plays at full level, exactly as its
/// clip), each sound is tagged with its key (a layered key's second sound with the key plus 88), a
/// key coming up from a release sounds the string noise when it played the guitar, and with
/// "Dampers" on, a key coming up damps its sounds unless the sustain pedal holds them, and a key
/// struck again replaces its sounding note.
/// </summary>
public sealed partial class AudioController : Component, INoteListener
{
    /// <summary>The registered note player; set by the first one created, replaced only once it no longer exists.</summary>
    public static AudioController? acInstance;

    /// <summary>The group the app's own scheduled notes are placed in, so they can be cancelled together.</summary>
    public const int ScheduledGroup = 1;

    /// <summary>Plays every note and the click; while none is assigned, notes and clicks are silent.</summary>
    public AudioSource? myAudioSource;

    /// <summary>The interface click.</summary>
    public AudioClip? ClickSound;

    /// <summary>The sound bank whose clips these are (set by <see cref="SoundLibrary.AssignTo"/>), told of each note so the rest of its clip is paged in ahead of the voice.</summary>
    public SoundLibrary? Library { get; internal set; }

    /// <summary>The audio source of the note player's own object; plays the string noise.</summary>
    public AudioSource? asSound;

    /// <summary>String noises of the guitar, dry.</summary>
    public AudioClip[] audioClipArray = Array.Empty<AudioClip>();

    /// <summary>String noises of the guitar, with reverberation.</summary>
    public AudioClip[] audioClipArrayReverb = Array.Empty<AudioClip>();

    private readonly bool[] keyDown = new bool[88];
    // By tag (a key's first sound, then its second): whether it rings, and its clip's instrument
    // and key, which set how its damper stops it.
    private readonly bool[] ringing = new bool[NoteVoicing.MaxParts * 88];
    private readonly int[] ringInstrument = new int[NoteVoicing.MaxParts * 88];
    private readonly int[] ringKey = new int[NoteVoicing.MaxParts * 88];
    private readonly VoicePart[] parts = new VoicePart[NoteVoicing.MaxParts];
    // The last strike of each key: whether it sounded the guitar, and its samples, gain and time
    // (the guitar's, when it sounded), for the string noise on release.
    private readonly bool[] struckGuitar = new bool[88];
    private readonly ClipData?[] struckClip = new ClipData?[88];
    private readonly float[] struckGain = new float[88];
    private readonly float[] struckCutoff = new float[88];
    private readonly long[] struckAt = new long[88];
    private int lastStruck = -1;

    /// <summary>True while the sustain pedal is down (the Space bar, a MIDI pedal or a take playing).</summary>
    public bool PedalDown { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (acInstance == null || acInstance.IsDestroyed)
            acInstance = this;
        asSound = Owner.GetComponent<AudioSource>();
        ApplyVolume();
    }

    /// <summary>Sends the stored "Volume" to the sound output.</summary>
    public static void ApplyVolume() => Game.Current.Services.Audio.SetVolume(PlayingSettings.VolumeGain(PlayingSettings.Volume));

    /// <summary>
    /// Plays from the note stream, while "Local sound" is on: a key going down plays its note at its velocity; a key coming up
    /// from a release (not a slide off) sounds the string noise, and with "Dampers" on and the
    /// pedal up its note is damped as the instrument's damper would (under the pedal it rings on
    /// until the pedal lifts, which damps every note whose key is up); sound off silences all.
    /// </summary>
    public void OnNote(in NoteEvent e)
    {
        if (e.Source == NoteSource.Learning)
        {
            // The app's own hand: its sound and damper were scheduled ahead (StrikeAt, ReleaseAt).
            if ((uint)e.Key < 88)
                keyDown[e.Key] = e.Kind == NoteEventKind.KeyDown;
            return;
        }
        switch (e.Kind)
        {
            case NoteEventKind.KeyDown:
                // With "Local sound" off another synthesizer plays the notes, through MIDI out.
                if (PlayingSettings.LocalSound)
                    Sound(e.Key, e.Velocity);
                break;
            case NoteEventKind.KeyUp:
                if (!e.Slide && PlayingSettings.LocalSound && (uint)e.Key < 88 && struckGuitar[e.Key])
                    StringNoise(e.Key);
                KeyUp(e.Key);
                break;
            case NoteEventKind.PedalDown:
                PedalDown = true;
                break;
            case NoteEventKind.PedalUp:
                PedalDown = false;
                for (int k = 0; k < 88; k++)
                {
                    if (!keyDown[k])
                        Damp(k);
                }
                break;
            case NoteEventKind.SoundOff:
                SoundOff();
                break;
        }
    }

    private void KeyUp(int key)
    {
        if ((uint)key >= 88)
            return;
        keyDown[key] = false;
        if (!PedalDown)
            Damp(key);
    }

    /// <summary>
    /// Sounds key <paramref name="key"/> (0 to 87) at <paramref name="velocity"/> in the selected
    /// instrument and reverberation when the host's clock (Stopwatch ticks) reads
    /// <paramref name="at"/>, placed to the sample in the audio clock; the key itself goes down on
    /// the note stream at its moment, from <see cref="NoteSource.Learning"/>, which plays nothing more.
    /// </summary>
    public void StrikeAt(int key, int velocity, long at)
    {
        if ((uint)key >= 88 || myAudioSource == null)
            return;
        int set = Global.InstrumentCount * 2 + Global.ReverberationGlobalCountTemp;
        if (Global.InstrumentCount is < 0 or > 2 || Global.ReverberationGlobalCountTemp is < 0 or > 1 || GetClip(set, key) is not { } clip)
            return;
        var options = NoteOptions(key, Math.Clamp(velocity, 1, NoteShaping.FullVelocity), PlayingSettings.Dampers, IsLayered(clip));
        Game.Current.Services.Audio.PlayAt(clip, options with { Volume = options.Volume * myAudioSource.Volume }, at, ScheduledGroup);
        Library?.NotePlayed(clip);
        ringing[key] = true;
    }

    /// <summary>
    /// Lets key <paramref name="key"/> go when the host's clock reads <paramref name="at"/>, as a
    /// finger lifting would: with "Dampers" on and the pedal up its note is damped from that sample.
    /// </summary>
    public void ReleaseAt(int key, long at)
    {
        // Not asked whether the note still rings: a release scheduled before may have been cancelled.
        if ((uint)key >= 88 || PedalDown)
            return;
        ringing[key] = false;
        if (!PlayingSettings.Dampers)
            return;
        float seconds = NoteShaping.DampSeconds(Global.InstrumentCount, key);
        if (seconds > 0f)
            Game.Current.Services.Audio.ReleaseAt(key, seconds, at, ScheduledGroup);
    }

    /// <summary>Drops the app's scheduled notes and releases that have not sounded yet.</summary>
    public void CancelScheduled() => Game.Current.Services.Audio.CancelScheduled(ScheduledGroup);

    /// <summary>Silences every note at once (with a fade too short to hear but long enough not to click).</summary>
    public void SoundOff()
    {
        Array.Clear(ringing);
        Game.Current.Services.Audio.Release(-1, Mixer.ReplaceFadeSeconds);
    }

    private void Damp(int key)
    {
        for (int tag = key; tag < ringing.Length; tag += NoteVoicing.SecondTag)
        {
            if (!ringing[tag])
                continue;
            ringing[tag] = false;
            if (!PlayingSettings.Dampers)
                continue;
            float seconds = NoteShaping.DampSeconds(ringInstrument[tag], ringKey[tag]);
            if (seconds > 0f)
                Game.Current.Services.Audio.Release(tag, seconds);
        }
    }

    // A key from the note stream: its sounds as the transposition, split and layer stored now have them.
    private void Sound(int key, int velocity)
    {
        if ((uint)key >= 88)
            return;
        keyDown[key] = true;
        bool guitar = false;
        int hall = Global.ReverberationGlobalCountTemp;
        int n = NoteVoicing.Stored(Global.InstrumentCount).Parts(key, parts);
        for (int i = 0; i < n; i++)
        {
            var p = parts[i];
            if ((uint)p.Instrument >= 3 || (uint)hall >= 2 || myAudioSource == null || GetClip(p.Instrument * 2 + hall, p.ClipKey) is not { } clip)
                continue;
            var options = NoteOptions(p.ClipKey, velocity, PlayingSettings.Dampers, IsLayered(clip));
            options = options with
            {
                Volume = options.Volume * p.Gain,
                Tag = p.Tag,
                CutoffHz = NoteShaping.CutoffHz(p.Key, velocity),
                Rate = p.Rate,
            };
            myAudioSource.PlayOneShot(clip, options);
            Library?.NotePlayed(clip);
            ringing[p.Tag] = true;
            ringInstrument[p.Tag] = p.Instrument;
            ringKey[p.Tag] = p.ClipKey;
            // The string noise follows the guitar's note when the key sounded one.
            if (p.Instrument == 2 || !guitar)
            {
                struckClip[key] = clip.Data;
                struckGain[key] = options.Volume * myAudioSource.Volume;
                struckCutoff[key] = options.CutoffHz;
                struckAt[key] = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            guitar |= p.Instrument == 2;
        }
        struckGuitar[key] = guitar;
        lastStruck = key;
    }

    /// <summary>Plays the interface click, whatever instrument is selected.</summary>
    public void PlayClick() => myAudioSource?.PlayOneShot(ClickSound);

    /// <summary>Plays a random string noise while the guitar is selected, as after the note struck last.</summary>
    public void PGuitarSNoice() => PGuitarSNoice(lastStruck);

    /// <summary>
    /// Plays a random string noise while the guitar is selected, as the key <paramref name="key"/>
    /// (0 to 87) comes up: the squeak of the finger leaving its string, well under its note at that
    /// moment (see <see cref="ReleaseNoise"/>), and silent when no note of it sounds.
    /// </summary>
    public void PGuitarSNoice(int key)
    {
        if (Global.InstrumentCount == 2)
            StringNoise(key);
    }

    // A random string noise of the guitar as key `key` comes up, dry or in the hall as the run's
    // reverberation is, at the level its note calls for.
    private void StringNoise(int key)
    {
        AudioClip[] noises;
        if (Global.ReverberationGlobalCountTemp == 0)
            noises = audioClipArray;
        else if (Global.ReverberationGlobalCountTemp == 1)
            noises = audioClipArrayReverb;
        else
            return;
        if (noises.Length == 0 || asSound == null)
            return;
        asSound.Clip = noises[Rng.Range(noises.Length)];
        float gain = (uint)key < 88
            ? ReleaseNoise.Gain(struckClip[key], struckGain[key], struckCutoff[key], System.Diagnostics.Stopwatch.GetElapsedTime(struckAt[key]).TotalSeconds, asSound.Clip.Data)
            : 0f;
        asSound.PlayOneShot(asSound.Clip, new PlayOptions(gain));
    }

    // The shared body of the 88 note operations: the three instrument tests are separate and each
    // re-reads the run state; at most one clip sounds, since playing changes nothing.
    private void PlayKey(int key, int velocity, AudioClip? grand, AudioClip? grandReverb, AudioClip? rhodes, AudioClip? rhodesReverb, AudioClip? acoustic, AudioClip? acousticReverb)
    {
        keyDown[key] = true;
        if (Global.InstrumentCount == 0)
            PlayBy(key, velocity, grand, grandReverb);
        if (Global.InstrumentCount == 1)
            PlayBy(key, velocity, rhodes, rhodesReverb);
        if (Global.InstrumentCount == 2)
            PlayBy(key, velocity, acoustic, acousticReverb);
    }

    /// <summary>
    /// How a note of key <paramref name="key"/> (0 to 87) struck at <paramref name="velocity"/> plays:
    /// tagged by key, so that a damper can find it; with dampers, a new strike replaces the old
    /// note, and without, the note still sounding gives way over some tens of milliseconds, as a
    /// string struck again does, so re-strikes overlap without piling up. A note whose clip has
    /// layers (renders at several strengths, <paramref name="layered"/>) is weighed from them by the
    /// velocity; any other is set to the velocity's level. Either is darkened by the velocity's low-pass.
    /// </summary>
    public static PlayOptions NoteOptions(int key, int velocity, bool dampers, bool layered = false) => layered
        ? new(1f, key, NoteShaping.CutoffHz(key, velocity), Replace: dampers, GiveWaySeconds: NoteShaping.GiveWaySeconds, Weights: NoteShaping.LayerWeights(velocity))
        : new(NoteShaping.Gain(velocity), key, NoteShaping.CutoffHz(key, velocity), Replace: dampers, GiveWaySeconds: NoteShaping.GiveWaySeconds);

    /// <summary>True when a clip's samples carry the layers <see cref="NoteOptions"/> weighs together.</summary>
    public static bool IsLayered(AudioClip? clip) => clip?.Data is { } d && d.Layers.Count >= 2;

    private void PlayBy(int key, int velocity, AudioClip? dry, AudioClip? hall)
    {
        var clip = Global.ReverberationGlobalCountTemp switch
        {
            0 => dry,
            1 => hall,
            _ => null,
        };
        if (clip == null || myAudioSource == null)
            return;
        var options = NoteOptions(key, velocity, PlayingSettings.Dampers, IsLayered(clip));
        myAudioSource.PlayOneShot(clip, options);
        Library?.NotePlayed(clip);
        ringing[key] = true;
        ringInstrument[key] = Global.InstrumentCount;
        ringKey[key] = key;
        struckGuitar[key] = Global.InstrumentCount == 2;
        struckClip[key] = clip.Data;
        struckGain[key] = options.Volume * myAudioSource.Volume;
        struckCutoff[key] = options.CutoffHz;
        struckAt[key] = System.Diagnostics.Stopwatch.GetTimestamp();
        lastStruck = key;
    }
}
