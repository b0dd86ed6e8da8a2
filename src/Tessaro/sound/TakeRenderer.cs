using Tessaro.Engine.Audio;
using Tessaro.Takes;

namespace Tessaro.Sound;

/// <summary>
/// Renders a take to sound offline, as the app plays it: a mixer of its own (the same voices, hall
/// and limiter as the sound device's) is fed the note player's clips for the take's instrument and
/// reverberation, each press at its own sample with its velocity, each release damped as the
/// dampers and pedal would (with the guitar, its string noise under the note as the note player
/// plays it), and run as fast as the machine goes. The sound ends when the last
/// note and the hall's tail have died away. A wait between events longer than
/// <see cref="Take.LongestSilence"/> is shortened to that, as when the take is played.
/// </summary>
public sealed class TakeRenderer
{
    /// <summary>Frames per second of the sound made.</summary>
    public const int SampleRate = 48000;

    /// <summary>The longest the sound runs on after the last event, in seconds.</summary>
    public const double LongestTail = 20.0;

    private const int Block = 1024;

    private readonly Func<int, int, AudioClip?> clips;
    private readonly AudioClip[][] noises;
    private readonly bool dampers;

    /// <summary>
    /// A renderer using <paramref name="clips"/> (the clip of a set 0 to 5 and a key 0 to 87, as
    /// the note player's), the guitar's string noises dry and in the hall, and the dampers setting.
    /// </summary>
    public TakeRenderer(Func<int, int, AudioClip?> clips, AudioClip[] noisesDry, AudioClip[] noisesHall, bool dampers)
    {
        this.clips = clips;
        noises = new[] { noisesDry, noisesHall };
        this.dampers = dampers;
    }

    /// <summary>A renderer of the note player's own clips and the stored dampers setting (main thread).</summary>
    public static TakeRenderer Of(AudioController player) =>
        new(player.GetClip, player.audioClipArray, player.audioClipArrayReverb, State.PlayingSettings.Dampers);

    /// <summary>
    /// Renders <paramref name="take"/> as interleaved stereo to <paramref name="sink"/>, one block at
    /// a time; <paramref name="progress"/> hears the share done (0 to 1). Any thread. Returns the frames made.
    /// </summary>
    public long Render(Take take, Action<ReadOnlySpan<float>> sink, Action<double>? progress = null, CancellationToken cancel = default)
    {
        take = take.WithSilencesShortened();
        var mixer = new Mixer(SampleRate);
        var block = new float[2 * Block];
        var keyDown = new bool[88];
        var ringing = new bool[88];
        var struckClip = new ClipData?[88];
        var struckGain = new float[88];
        var struckCutoff = new float[88];
        var struckAt = new long[88];
        var random = new Random(take.Events.Count);
        int instrument = take.Instrument, hall = take.Hall;
        bool pedal = false;
        long frame = 0;
        double length = take.Length;
        long end = (long)Math.Ceiling((length + LongestTail) * SampleRate);

        void RunTo(long target)
        {
            while (frame < target)
            {
                cancel.ThrowIfCancellationRequested();
                int n = (int)Math.Min(Block, target - frame);
                var span = block.AsSpan(0, 2 * n);
                mixer.Render(span);
                sink(span);
                frame += n;
            }
        }

        void Damp(int key)
        {
            if (!ringing[key])
                return;
            ringing[key] = false;
            float seconds = NoteShaping.DampSeconds(instrument, key);
            if (dampers && seconds > 0f)
                mixer.Release(key, seconds);
        }

        var events = take.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            RunTo((long)Math.Round(e.Seconds * SampleRate));
            switch (e.Kind)
            {
                case TakeEventKind.Press when (uint)e.Key < 88:
                {
                    keyDown[e.Key] = true;
                    var clip = clips(instrument * 2 + hall, e.Key);
                    if (clip != null)
                    {
                        var options = AudioController.NoteOptions(e.Key, Math.Clamp(e.Value, 1, NoteShaping.FullVelocity), dampers, AudioController.IsLayered(clip));
                        mixer.Play(clip, options);
                        ringing[e.Key] = true;
                        struckClip[e.Key] = clip.Data;
                        struckGain[e.Key] = options.Volume;
                        struckCutoff[e.Key] = options.CutoffHz;
                        struckAt[e.Key] = frame;
                    }
                    break;
                }
                case TakeEventKind.Release when (uint)e.Key < 88:
                    keyDown[e.Key] = false;
                    if (instrument == 2 && noises[hall].Length > 0)
                    {
                        var noise = noises[hall][random.Next(noises[hall].Length)];
                        mixer.Play(noise, ReleaseNoise.Gain(struckClip[e.Key], struckGain[e.Key], struckCutoff[e.Key], (frame - struckAt[e.Key]) / (double)SampleRate, noise.Data));
                    }
                    if (!pedal)
                        Damp(e.Key);
                    break;
                case TakeEventKind.Pedal:
                {
                    bool down = e.Value >= 64;
                    if (pedal && !down)
                    {
                        for (int k = 0; k < 88; k++)
                        {
                            if (!keyDown[k])
                                Damp(k);
                        }
                    }
                    pedal = down;
                    break;
                }
                case TakeEventKind.Instrument:
                    instrument = Math.Clamp(e.Value, 0, 2);
                    break;
                case TakeEventKind.Hall:
                    hall = e.Value == 0 ? 0 : 1;
                    break;
            }
            progress?.Invoke(length > 0 ? 0.95 * e.Seconds / length : 0.0);
        }
        // The sound runs on until every voice has ended, then through the hall's tail.
        long lastEvent = frame;
        while (frame < end && (mixer.ActiveVoices > 0 || frame == lastEvent))
        {
            RunTo(Math.Min(end, frame + SampleRate / 10));
        }
        if (hall == 1 || take.Hall == 1)
            RunTo(Math.Min(end, frame + (long)(2.5 * SampleRate)));
        RunTo(Math.Min(end, frame + SampleRate / 20));
        progress?.Invoke(1.0);
        return frame;
    }

    /// <summary>Renders <paramref name="take"/> into a 48 kHz 16-bit stereo WAV file on <paramref name="stream"/>, closed at the end unless <paramref name="leaveOpen"/>.</summary>
    public long RenderWav(Take take, Stream stream, Action<double>? progress = null, CancellationToken cancel = default, bool leaveOpen = false)
    {
        using var wav = new WavWriter(stream, SampleRate, 2, leaveOpen);
        return Render(take, s => wav.Write(s), progress, cancel);
    }
}
