using System.Diagnostics;
using Tessaro.Engine.Audio;
using Tessaro.Sound;

namespace Tessaro.Bench;

/// <summary>
/// The mixer's cost with every voice shaped as a MIDI keyboard plays them: each at its own velocity
/// (so through its own low-pass), tagged with its key, a quarter of them being damped at any time.
/// Beside it, the same voices plain, as the default play; 256 voices is the target case (goal: at
/// most 10 % of one core).
/// </summary>
internal static class FilteredMixerBench
{
    private const int Rate = 48000;
    private const int Period = 256;

    public static void Run()
    {
        Console.WriteLine("== mixer with per-voice filters");
        // Four-second notes with a few partials, mono and stereo, as the banks hold them.
        var clips = new AudioClip[12];
        for (int c = 0; c < clips.Length; c++)
        {
            int channels = c % 3 == 0 ? 2 : 1;
            double hz = 110 * Math.Pow(2, c / 4.0);
            var data = new float[4 * Rate * channels];
            for (int i = 0; i < 4 * Rate; i++)
            {
                double t = (double)i / Rate, env = Math.Exp(-t * 1.5);
                float x = (float)(env * (0.3 * Math.Sin(2 * Math.PI * hz * t) + 0.1 * Math.Sin(4 * Math.PI * hz * t) + 0.05 * Math.Sin(6 * Math.PI * hz * t)));
                for (int ch = 0; ch < channels; ch++)
                    data[i * channels + ch] = x;
            }
            clips[c] = new AudioClip("n" + c, data, channels, Rate);
        }
        foreach (int voices in new[] { 64, 256 })
        {
            double plain = Cost(clips, voices, shaped: false);
            double shaped = Cost(clips, voices, shaped: true);
            Console.WriteLine($"mixer, {voices,3} voices: plain {plain:F2} %, filtered and damped {shaped:F2} % of one core (target for 256: <= 10 %)");
        }
    }

    private static double Cost(AudioClip[] clips, int voices, bool shaped)
    {
        var mixer = new Mixer(Rate);
        var rng = new Random(7);
        var buffer = new float[Period * 2];
        int blocks = 10 * Rate / Period;
        int key = 0;
        for (int b = 0; b < 200; b++)
        {
            Fill();
            mixer.Render(buffer);
        }
        TimeSpan inRender = TimeSpan.Zero;
        for (int b = 0; b < blocks; b++)
        {
            Fill();
            if (shaped && b % 8 == 0)
                mixer.Release(rng.Next(88), 0.2f);
            long t0 = Stopwatch.GetTimestamp();
            mixer.Render(buffer);
            inRender += Stopwatch.GetElapsedTime(t0);
        }
        return inRender.TotalSeconds / (blocks * (double)Period / Rate) * 100;

        void Fill()
        {
            int missing = voices - mixer.ActiveVoices;
            for (int i = 0; i < missing; i++)
            {
                var clip = clips[rng.Next(clips.Length)];
                key = (key + 37) % 88;
                if (!shaped)
                {
                    mixer.Play(clip, 0.05f);
                    continue;
                }
                int velocity = rng.Next(20, 127);
                mixer.Play(clip, new PlayOptions(0.05f * NoteShaping.Gain(velocity), key, NoteShaping.CutoffHz(key, velocity)));
            }
        }
    }
}
