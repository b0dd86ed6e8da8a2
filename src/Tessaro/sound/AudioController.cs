using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.State;
using Tessaro.State.Takes;

namespace Tessaro.Sound;

/// <summary>
/// The note player: one sample per key in each of six clip sets, the guitar's string noises and the
/// interface click. It reads the selected instrument and reverberation at every call. The 528 clip
/// fields and the 88 note operations (<c>PGrand</c> + key name) are generated from the key table.
/// Beyond that, it plays like an instrument when asked to: an input may set the velocity of the
/// next note (<see cref="SetVelocity"/>; without it a note plays at full level, exactly as its clip),
/// each note is tagged with its key, and with "Dampers" on, a key coming up damps its note unless
/// the sustain pedal holds it, and a key struck again replaces its sounding note.
/// </summary>
public sealed partial class AudioController : Component
{
    /// <summary>The registered note player; set by the first one created, replaced only once it no longer exists.</summary>
    public static AudioController? acInstance;

    /// <summary>Plays every note and the click; while none is assigned, notes and clicks are silent.</summary>
    public AudioSource? myAudioSource;

    /// <summary>The interface click.</summary>
    public AudioClip? ClickSound;

    /// <summary>The audio source of the note player's own object; plays the string noise.</summary>
    public AudioSource? asSound;

    /// <summary>String noises of the guitar, dry.</summary>
    public AudioClip[] audioClipArray = Array.Empty<AudioClip>();

    /// <summary>String noises of the guitar, with reverberation.</summary>
    public AudioClip[] audioClipArrayReverb = Array.Empty<AudioClip>();

    private readonly bool[] keyDown = new bool[88];
    private readonly bool[] ringing = new bool[88];
    private readonly int[] struck = Filled(88, NoteShaping.FullVelocity);
    private int velocity = NoteShaping.FullVelocity;
    private bool spacePedal;
    private bool midiPedal;
    private bool takePedal;

    /// <summary>True while the sustain pedal is down (the Space bar, a MIDI pedal or a take playing).</summary>
    public bool PedalDown => spacePedal || midiPedal || takePedal;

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

    /// <summary>The velocity (1 to 127) of the next note operation only; after it, notes play at full level again.</summary>
    public void SetVelocity(int value) => velocity = Math.Clamp(value, 1, NoteShaping.FullVelocity);

    /// <summary>The velocity (1 to 127) key <paramref name="key"/> (0 to 87) was last struck at; full velocity for a key not struck yet.</summary>
    public int StruckVelocity(int key) => (uint)key < 88 ? struck[key] : NoteShaping.FullVelocity;

    /// <summary>
    /// A key (0 to 87) came up. With "Dampers" on and the pedal up, its note is damped as the
    /// instrument's damper would; under the pedal it rings on until the pedal lifts.
    /// </summary>
    public void KeyUp(int key)
    {
        if ((uint)key >= 88)
            return;
        keyDown[key] = false;
        TakeRecorder.Current?.Release(key);
        if (!PedalDown)
            Damp(key);
    }

    /// <summary>Puts the pedal down or lifts it for one source; lifting the pedal damps every note whose key is up.</summary>
    public void SetPedal(PedalSource source, bool down)
    {
        bool was = PedalDown;
        if (source == PedalSource.Space)
            spacePedal = down;
        else if (source == PedalSource.Midi)
            midiPedal = down;
        else
            takePedal = down;
        TakeRecorder.Current?.Pedal(PedalDown);
        if (was && !PedalDown)
        {
            for (int k = 0; k < 88; k++)
            {
                if (!keyDown[k])
                    Damp(k);
            }
        }
    }

    /// <summary>Silences every note at once (with a fade too short to hear but long enough not to click).</summary>
    public void SoundOff()
    {
        Array.Clear(ringing);
        Game.Current.Services.Audio.Release(-1, Mixer.ReplaceFadeSeconds);
    }

    private void Damp(int key)
    {
        if (!ringing[key])
            return;
        ringing[key] = false;
        if (!PlayingSettings.Dampers)
            return;
        float seconds = NoteShaping.DampSeconds(Global.InstrumentCount, key);
        if (seconds > 0f)
            Game.Current.Services.Audio.Release(key, seconds);
    }

    /// <summary>Plays the interface click, whatever instrument is selected.</summary>
    public void PlayClick() => myAudioSource?.PlayOneShot(ClickSound);

    /// <summary>Plays a random string noise while the guitar is selected.</summary>
    public void PGuitarSNoice()
    {
        if (Global.InstrumentCount != 2)
            return;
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
        asSound.Play();
    }

    // The shared body of the 88 note operations: the three instrument tests are separate and each
    // re-reads the run state; at most one clip sounds, since playing changes nothing.
    private void PlayKey(int key, AudioClip? grand, AudioClip? grandReverb, AudioClip? rhodes, AudioClip? rhodesReverb, AudioClip? acoustic, AudioClip? acousticReverb)
    {
        int v = velocity;
        velocity = NoteShaping.FullVelocity;
        keyDown[key] = true;
        struck[key] = v;
        // Every input ends here, so this is where a take hears every press.
        TakeRecorder.Current?.Press(key, v, Global.InstrumentCount, Global.ReverberationGlobalCountTemp);
        var options = NoteOptions(key, v, PlayingSettings.Dampers);
        if (Global.InstrumentCount == 0)
            PlayBy(key, grand, grandReverb, options);
        if (Global.InstrumentCount == 1)
            PlayBy(key, rhodes, rhodesReverb, options);
        if (Global.InstrumentCount == 2)
            PlayBy(key, acoustic, acousticReverb, options);
    }

    /// <summary>How a note of key <paramref name="key"/> (0 to 87) struck at <paramref name="velocity"/> plays: tagged by key, so that a damper can find it; with dampers, a new strike replaces the old note.</summary>
    public static PlayOptions NoteOptions(int key, int velocity, bool dampers) =>
        new(NoteShaping.Gain(velocity), key, NoteShaping.CutoffHz(key, velocity), Replace: dampers);

    private static int[] Filled(int length, int value)
    {
        var a = new int[length];
        Array.Fill(a, value);
        return a;
    }

    private void PlayBy(int key, AudioClip? dry, AudioClip? hall, in PlayOptions options)
    {
        var clip = Global.ReverberationGlobalCountTemp switch
        {
            0 => dry,
            1 => hall,
            _ => null,
        };
        if (clip == null || myAudioSource == null)
            return;
        myAudioSource.PlayOneShot(clip, options);
        SoundLibrary.Current.NotePlayed(clip);
        ringing[key] = true;
    }
}
