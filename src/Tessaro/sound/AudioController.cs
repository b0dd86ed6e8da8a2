using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.State;

namespace Tessaro.Sound;

/// <summary>
/// The note player: one sample per key in each of six clip sets, the guitar's string noises and the
/// interface click. It reads the selected instrument and reverberation at every call. The 528 clip
/// fields and the 88 note operations (<c>PGrand</c> + key name) are generated from the key table.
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

    /// <inheritdoc />
    protected override void Awake()
    {
        if (acInstance == null || acInstance.IsDestroyed)
            acInstance = this;
        asSound = Owner.GetComponent<AudioSource>();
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
    private void PlayKey(AudioClip? grand, AudioClip? grandReverb, AudioClip? rhodes, AudioClip? rhodesReverb, AudioClip? acoustic, AudioClip? acousticReverb)
    {
        if (Global.InstrumentCount == 0)
            PlayBy(grand, grandReverb);
        if (Global.InstrumentCount == 1)
            PlayBy(rhodes, rhodesReverb);
        if (Global.InstrumentCount == 2)
            PlayBy(acoustic, acousticReverb);
    }

    private void PlayBy(AudioClip? dry, AudioClip? hall)
    {
        if (Global.ReverberationGlobalCountTemp == 0)
            myAudioSource?.PlayOneShot(dry);
        else if (Global.ReverberationGlobalCountTemp == 1)
            myAudioSource?.PlayOneShot(hall);
    }
}
