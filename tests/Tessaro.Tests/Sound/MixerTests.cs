/*
 * Plays generated clips into a mixer and checks the samples that come out, with no sound device:
 * the test thread itself calls the mixer's render method, standing in for the audio thread. Play
 * only queues a clip; its voice starts inside a later render, so every check follows one. Output
 * is interleaved stereo and comes late by the limiter's delay, so clip frame i is looked for at
 * frame i plus LimiterDelayFrames. A mixer keeps its voices, limiter gain and reverb tail from one
 * render to the next, which several tests rely on, and no mixer is shared between tests.
 */
using Tessaro.Engine.Audio;

namespace Tessaro.Tests.Sound;

[Collection(ProcessStateCollection.Name)]
public sealed class MixerTests
{
    /// <summary>
    /// The mixer's rate and that of most clips: 48 frames to the millisecond. A clip at this rate
    /// is not resampled, so its samples can be compared with the output one for one.
    /// </summary>
    private const int Rate = 48000;

    /// <summary>
    /// Mono, starting at phase zero. The rate must be the one the clip is then created with, or the
    /// pitch is no longer hz.
    /// </summary>
    private static float[] Sine(double hz, int frames, float level, int rate = Rate) =>
        Enumerable.Range(0, frames).Select(i => level * (float)Math.Sin(2 * Math.PI * hz * i / rate)).ToArray();

    /// <summary>
    /// Carries on from where the mixer stands, so two calls in a row give one continuous sound. The
    /// last block is cut to what is left: 6000 frames in blocks of 256 are 23 full blocks and one
    /// of 112.
    /// </summary>
    private static float[] Render(Mixer mixer, int frames, int block = 256)
    {
        var result = new float[frames * 2];
        for (int pos = 0; pos < frames; pos += block)
        {
            int n = Math.Min(block, frames - pos);
            mixer.Render(result.AsSpan(2 * pos, 2 * n));
        }
        return result;
    }

    private static float Left(float[] interleaved, int frame) => interleaved[2 * frame];

    [Fact]
    public void ADropAskedFromAnotherThreadIsDoneByTheRenderingThreadBeforeItsNextBlock()
    {
        // The tone lasts 48000 frames and under 6000 are rendered up to the check for silence, so
        // only the drop can have ended it.
        var mixer = new Mixer(Rate);
        var tone = new AudioClip("tone", Sine(440, Rate, 0.3f), 1, Rate);
        mixer.Play(tone, 1f);
        Assert.Contains(Render(mixer, 1024), v => Math.Abs(v) > 0.1f);
        mixer.Play(tone, 1f); // queued, not yet started
        // Join guarantees that the request is made before the next render; the drop itself happens
        // in that render, on this thread.
        var asking = new Thread(mixer.RequestDropAll);
        asking.Start();
        asking.Join();
        // What the limiter still held is let out; nothing of the voices or the queued play after it.
        var after = Render(mixer, 4800);
        Assert.All(after.Skip(2 * (mixer.LimiterDelayFrames + 1)), v => Assert.Equal(0f, v));
        // Nothing is dropped again later: a new play sounds.
        mixer.Play(tone, 1f);
        Assert.Contains(Render(mixer, 1024), v => Math.Abs(v) > 0.1f);
    }

    [Fact]
    public void OverlappingPlaybacksAreSummed()
    {
        // The sum peaks at no more than 0.2 + 0.5 * 0.15 = 0.275, low enough for the limiter to
        // leave it alone; otherwise the output would not be the plain sum.
        var a = new AudioClip("a", Sine(440, 4800, 0.2f), 1, Rate);
        var b = new AudioClip("b", Sine(660, 4800, 0.15f), 1, Rate);
        var mixer = new Mixer(Rate);
        mixer.Play(a, 1f);
        mixer.Play(b, 0.5f);
        var output = Render(mixer, 6000);
        int delay = mixer.LimiterDelayFrames;
        double worst = 0;
        for (int i = 0; i < 4800; i++)
        {
            // The expected value is read back from the clip, not from the sine, so a rounding made
            // in storing the samples is on both sides and does not count as a mixing error.
            var (al, _) = a.Data!.FrameAt(i);
            var (bl, _) = b.Data!.FrameAt(i);
            worst = Math.Max(worst, Math.Abs(Left(output, i + delay) - (al + 0.5f * bl)));
        }
        Assert.True(worst < 1e-4, $"largest difference from the sum: {worst}");
    }

    [Fact]
    public void AStereoClipKeepsItsChannelsAndAMonoClipItsPan()
    {
        var left = Sine(300, 2000, 0.3f);
        var right = Sine(500, 2000, 0.1f);
        var stereo = new AudioClip("s");
        stereo.SetData(ClipData.FromStereo(left, right, Rate));
        var panned = new AudioClip("p");
        panned.SetData(ClipData.FromStereo(left, left.Select(x => 0.25f * x).ToArray(), Rate));
        Assert.Equal(2, stereo.Data!.Channels);
        Assert.Equal(1, panned.Data!.Channels); // a scaled copy is kept once

        var mixer = new Mixer(Rate);
        mixer.Play(stereo, 1f);
        // 2100 frames outlast the 2000 of the clip, so the second clip starts at frame 0 of its
        // own output and is compared with the same offset.
        var output = Render(mixer, 2100);
        mixer.Play(panned, 1f);
        var output2 = Render(mixer, 2100);
        int d = mixer.LimiterDelayFrames;
        // Nineteen frames spread over the clip, clear of its first and last hundred; the step of
        // 97 meets the sines at varying phases.
        for (int i = 100; i < 1900; i += 97)
        {
            Assert.Equal(left[i], output[2 * (i + d)], 3);
            Assert.Equal(right[i], output[2 * (i + d) + 1], 3);
            Assert.Equal(left[i], output2[2 * (i + d)], 3);
            Assert.Equal(0.25f * left[i], output2[2 * (i + d) + 1], 3);
        }
    }

    [Fact]
    public void AClipRingsToItsEndAndThenFreesItsVoice()
    {
        // A constant level makes a gap, a fade or a repeated block visible at the very frame where
        // it occurs.
        var samples = Enumerable.Repeat(0.25f, 3000).ToArray();
        var clip = new AudioClip("dc", samples, 1, Rate);
        var mixer = new Mixer(Rate);
        mixer.Play(clip, 1f);
        // 3000 is no multiple of 128: the clip ends 56 frames into the 24th block, so the rest of
        // that block must come out as exact silence.
        var output = Render(mixer, 4000, block: 128);
        int d = mixer.LimiterDelayFrames;
        Assert.All(Enumerable.Range(d, 3000), i => Assert.Equal(0.25f, Left(output, i), 4));
        Assert.All(Enumerable.Range(d + 3000, 1000 - d), i => Assert.Equal(0f, Left(output, i)));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void AClipWithoutSamplesIsSkippedAndPlaysOnceFilled()
    {
        var clip = new AudioClip("later");
        var mixer = new Mixer(Rate);
        mixer.Play(clip, 1f);
        Assert.All(Render(mixer, 512), x => Assert.Equal(0f, x));
        // The play is dropped, not kept until samples arrive. Were it kept, two copies would sound
        // below and frame 500 would not be at 0.5.
        Assert.Equal(1, mixer.SkippedUnready);
        clip.SetSamples(Enumerable.Repeat(0.5f, 1000).ToArray(), 1, Rate);
        mixer.Play(clip, 1f);
        var output = Render(mixer, 1200);
        Assert.Equal(0.5f, Left(output, 500), 3);
    }

    [Fact]
    public void AClipAtAnotherRateIsResampledToTheDeviceRate()
    {
        // A 1 kHz tone recorded at 24 kHz lasts twice as many device frames and keeps its pitch.
        var clip = new AudioClip("low-rate", Sine(1000, 2400, 0.4f, rate: 24000), 1, 24000);
        var mixer = new Mixer(Rate);
        mixer.Play(clip, 1f);
        var output = Render(mixer, 6000);
        var left = Enumerable.Range(0, 6000).Select(i => Left(output, i)).ToArray();
        // The tone ends at frame 4799, but a sine near a zero crossing can fall under the
        // threshold a little sooner, hence the few frames of slack below.
        int last = Array.FindLastIndex(left, x => Math.Abs(x) > 1e-3f) - mixer.LimiterDelayFrames;
        Assert.InRange(last, 4790, 4800);
        // Counts upward zero crossings, one to a cycle. 2400 frames are 50 ms, so 50 are due, give
        // or take one at the window's edges.
        int crossings = Enumerable.Range(1000, 2400).Count(i => left[i - 1] < 0 && left[i] >= 0);
        Assert.InRange(crossings, 49, 51); // 50 ms of 1 kHz
        // Frame 1500 is 31.25 cycles in, on a crest, so this checks the level: 0.4.
        Assert.Equal(0.4 * Math.Sin(2 * Math.PI * 1000 * 1500 / 48000.0), left[1500 + mixer.LimiterDelayFrames], 2);
    }

    [Fact]
    public void TwentyFourLoudNotesNeverClipAndTheGainRecovers()
    {
        var mixer = new Mixer(Rate);
        // Semitones from 110 Hz up to about 415 Hz. Their peaks add up to as much as 24 * 0.9 =
        // 21.6, far over full scale.
        var clips = Enumerable.Range(0, 24).Select(k => new AudioClip("n" + k, Sine(110 * Math.Pow(2, k / 12.0), Rate / 2, 0.9f), 1, Rate)).ToArray();
        foreach (var c in clips)
            mixer.Play(c, 1f);
        var output = Render(mixer, Rate);
        Assert.All(output, x => Assert.InRange(x, -1f, 1f));
        float peak = output.Max(Math.Abs);
        Assert.True(peak > 0.9f, $"the limiter should keep the level up to its ceiling, not {peak}");
        // The notes end after half a second, so the gain is still on its way back half a second
        // later: the release is slow.
        Assert.True(mixer.LimiterGain < 1f);

        // Once the notes are over, the gain rises back, smoothly: a quiet clip then plays at its own level.
        Render(mixer, Rate * 2);
        Assert.InRange(mixer.LimiterGain, 0.99f, 1f);
        var quiet = new AudioClip("quiet", Sine(440, 4800, 0.1f), 1, Rate);
        mixer.Play(quiet, 1f);
        var after = Render(mixer, 4800);
        // The upper bound allows for rounding only; the lower one leaves room for a gain that has
        // not quite reached 1.
        Assert.InRange(after.Max(Math.Abs), 0.095f, 0.1001f);
    }

    [Fact]
    public void TheLimiterGainMovesWithoutSteps()
    {
        var mixer = new Mixer(Rate);
        var loud = new AudioClip("burst", Sine(200, 4800, 0.9f), 1, Rate);
        var bed = new AudioClip("bed", Sine(50, Rate, 0.3f), 1, Rate);
        mixer.Play(bed, 1f);
        Render(mixer, 2400);
        // Six equal bursts start together over the running bed and reach 6 * 0.9 + 0.3 = 5.7 at
        // most, so the gain must come down while sound is playing. They last 4800 of the 9600
        // frames, which puts the start of the recovery into the measured stretch too.
        for (int i = 0; i < 6; i++)
            mixer.Play(loud, 1f);
        var output = Render(mixer, 9600);
        // With a 50 Hz bed and 200 Hz bursts, no sample-to-sample jump can come near what a hard clip gives.
        double jump = Enumerable.Range(1, 9599).Max(i => Math.Abs(Left(output, i) - Left(output, i - 1)));
        // A full-scale 200 Hz sine moves by at most 2 * pi * 200 / 48000 = 0.026 a sample, so 0.1
        // leaves a margin of nearly four.
        Assert.True(jump < 0.1, $"largest step {jump}");
    }

    [Fact]
    public void AFullRingRefusesFurtherPlaysUntilTheAudioThreadDrainsIt()
    {
        // More queue places than voices, so that both limits are met: of 1500 plays, 476 are
        // refused at the queue, and of the 1024 let in, 512 take the voice of an older one.
        var mixer = new Mixer(Rate, maxVoices: 512, queueCapacity: 1024);
        var clip = new AudioClip("c", Sine(440, 2000, 0.01f), 1, Rate);
        for (int i = 0; i < 1500; i++)
            mixer.Play(clip, 1f);
        Assert.Equal(1500 - 1024, mixer.RefusedPlays);
        // Shorter than the 2000-frame clip, so no voice has ended by itself when the voices are
        // counted.
        var output = Render(mixer, 256);
        // 1024 plays met 512 voices: the oldest gave way, and the limiter held the sum.
        Assert.Equal(512, mixer.ActiveVoices);
        Assert.Equal(1024 - 512, mixer.StolenVoices);
        Assert.All(output, x => Assert.InRange(x, -1f, 1f));
        mixer.Play(clip, 1f);
        Render(mixer, 256);
        // The count has not moved: the render emptied the queue, and the play after it was
        // accepted.
        Assert.Equal(1500 - 1024, mixer.RefusedPlays);
    }

    [Fact]
    public void RenderingAllocatesNothing()
    {
        var mixer = new Mixer(Rate);
        var dry = new AudioClip("dry", Sine(330, Rate, 0.01f), 1, Rate);
        var hall = new AudioClip("hall", Sine(220, Rate, 0.01f), 1, Rate) { ReverbSend = 0.5f };
        var low = new AudioClip("low", Sine(220, Rate, 0.01f, rate: 44100), 1, 44100);
        var buffer = new float[2 * 300];
        // A third each of plain, reverberated and resampled clips, so that the first pass goes
        // through all three paths.
        for (int i = 0; i < 300; i++)
            mixer.Play(i % 3 == 0 ? dry : i % 3 == 1 ? hall : low, 1f);
        // As for shaped voices: the second pass's renders are counted, after the runtime has
        // compiled and optimised each path on this thread in the first.
        long rendering = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int b = 0; b < 200; b++)
            {
                // A new hall play every 20 blocks, 6000 frames or an eighth of a second, keeps
                // voices starting and the reverb fed in both passes. It stands outside the
                // measured span: only the render is counted.
                if (b % 20 == 0)
                    mixer.Play(hall, 1f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                mixer.Render(buffer);
                if (pass == 1)
                    rendering += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Assert.Equal(0, rendering);
    }

    [Fact]
    public void HallClipsRingOnInAStereoTailOfAboutTwoSeconds()
    {
        var mixer = new Mixer(Rate);
        var burst = new AudioClip("burst", Enumerable.Range(0, 480).Select(i => (float)Math.Sin(i * 0.3) * 0.5f).ToArray(), 1, Rate) { ReverbSend = 1f };
        // The stored samples are integers, so they are divided by 32767 to get floats again, then
        // halved. No reverb send is set here.
        var dryBurst = new AudioClip("dry burst", burst.Data!.Samples.ToArray().Select(s => s / 32767f * 0.5f).ToArray(), 1, Rate);
        mixer.Play(burst, 1f);
        var output = Render(mixer, 3 * Rate);

        // Energy in 50 ms windows from 0.2 s to 1.2 s: the decay rate gives the reverberation time.
        double Energy(int from, int channel) => Enumerable.Range(from, 2400).Sum(i => (double)output[2 * i + channel] * output[2 * i + channel]);
        double early = Energy((int)(0.2 * Rate), 0) + Energy((int)(0.2 * Rate), 1);
        double late = Energy((int)(1.2 * Rate), 0) + Energy((int)(1.2 * Rate), 1);
        // The windows are one second apart, so the fall between them in decibels is the decay per
        // second, and 60 divided by it is the time to fall by 60 dB. An energy ratio of 1000 is 30
        // dB, giving 2 seconds.
        double t60 = 60 / (10 * Math.Log10(early / late));
        Assert.InRange(t60, 1.6, 2.6);

        // Correlation of left and right from 0.2 s to 1 s, when the 10 ms burst is over and only
        // the tail sounds. Equal channels would give 1, opposite ones -1.
        double lr = 0, ll = 0, rr = 0;
        for (int i = Rate / 5; i < Rate; i++)
        {
            lr += output[2 * i] * output[2 * i + 1];
            ll += output[2 * i] * output[2 * i];
            rr += output[2 * i + 1] * output[2 * i + 1];
        }
        Assert.InRange(lr / Math.Sqrt(ll * rr), -0.4, 0.4); // a wide image, not a mono echo

        // A dry clip stops with itself.
        var dryMixer = new Mixer(Rate);
        dryMixer.Play(dryBurst, 1f);
        var dryOut = Render(dryMixer, Rate / 2);
        Assert.All(dryOut.Skip(2 * 1000), x => Assert.Equal(0f, x));
    }
}
