using Tessaro.Engine.Audio;

namespace Tessaro.Tests.Sound;

/// <summary>The mixer's tagged voices: damping, the per-voice low-pass, replacement, and the output volume.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ShapedMixerTests
{
    private const int Rate = 48000;

    private static AudioClip Sine(double hz, double seconds, float level, int channels = 1, int rate = Rate)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = level * (float)Math.Sin(2 * Math.PI * hz * i / rate + c * 0.3);
        }
        return new AudioClip("sine", data, channels, rate);
    }

    private static float[] Left(Mixer mixer, int frames, int block = 256)
    {
        var buf = new float[2 * block];
        var left = new float[frames];
        for (int pos = 0; pos < frames; pos += block)
        {
            int n = Math.Min(block, frames - pos);
            mixer.Render(buf.AsSpan(0, 2 * n));
            for (int k = 0; k < n; k++)
                left[pos + k] = buf[2 * k];
        }
        return left;
    }

    private static double Peak(ReadOnlySpan<float> x)
    {
        double p = 0;
        foreach (float v in x)
            p = Math.Max(p, Math.Abs(v));
        return p;
    }

    private static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return Math.Sqrt(sum / x.Length);
    }

    private static double LargestStep(ReadOnlySpan<float> x)
    {
        double s = 0;
        for (int i = 1; i < x.Length; i++)
            s = Math.Max(s, Math.Abs(x[i] - x[i - 1]));
        return s;
    }

    [Theory]
    [InlineData(0.1, 1, 1.0)]
    [InlineData(0.3, 1, 1.0)]
    [InlineData(0.1, 2, 1.0)]   // a stereo clip
    [InlineData(0.2, 1, 0.9)]   // a clip at another rate, resampled
    public void AReleasedVoiceFallsSilentWithinItsTimeWithoutAClick(double seconds, int channels, double rateRatio)
    {
        int clipRate = (int)(Rate * rateRatio);
        var mixer = new Mixer(Rate);
        mixer.Play(Sine(440, 3, 0.4f, channels, clipRate), new PlayOptions(1f, Tag: 7));
        var before = Left(mixer, 4800 + 100); // the release lands in the middle of a block
        mixer.Release(7, (float)seconds);
        var after = Left(mixer, (int)(seconds * Rate) + 4800);

        // No step larger than the steady tone's own from one sample to the next.
        double steady = LargestStep(before.AsSpan(2400));
        var joined = before.AsSpan(before.Length - 200).ToArray().Concat(after).ToArray();
        Assert.True(LargestStep(joined) <= steady * 1.02, $"a step of {LargestStep(joined)} against the tone's {steady}");
        // Halfway through it is already much quieter; after its time (and the limiter's delay) it is silent.
        int half = (int)(seconds * Rate / 2);
        Assert.True(Peak(after.AsSpan(half, 480)) < 0.2 * Peak(before.AsSpan(2400)));
        int gone = (int)(seconds * Rate) + mixer.LimiterDelayFrames + 256;
        Assert.True(Peak(after.AsSpan(gone)) < 1e-4 * 0.4 * 1.5, $"still {Peak(after.AsSpan(gone))} after the damping time");
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void AReleaseTouchesOnlyItsTagAndUntaggedVoicesRingOn()
    {
        var mixer = new Mixer(Rate);
        mixer.Play(Sine(440, 2, 0.3f), new PlayOptions(1f, Tag: 1));
        mixer.Play(Sine(660, 2, 0.3f), new PlayOptions(1f, Tag: 2));
        mixer.Play(Sine(880, 2, 0.3f), PlayOptions.Plain);
        Left(mixer, 1024);
        mixer.Release(1, 0.05f);
        Left(mixer, 4800);
        Assert.Equal(2, mixer.ActiveVoices);
        mixer.Release(-1, 0.05f); // every tagged voice
        Left(mixer, 4800);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(500.0, 250.0)]
    [InlineData(500.0, 4000.0)]
    [InlineData(2000.0, 8000.0)]
    public void TheLowPassPassesLowTonesAndDarkensHighOnesAsTwoPolesShould(double cutoff, double tone)
    {
        var mixer = new Mixer(Rate);
        var clip = Sine(tone, 1, 0.3f);
        mixer.Play(clip, new PlayOptions(1f, Tag: 0, CutoffHz: (float)cutoff));
        var filtered = Left(mixer, 24000);
        var plain = new Mixer(Rate);
        plain.Play(clip, PlayOptions.Plain);
        var reference = Left(plain, 24000);
        // By RMS over whole cycles: a tone near the sample rate's sixth has no sample at its true peak.
        double gainDb = 20 * Math.Log10(Rms(filtered.AsSpan(9600, 9600)) / Rms(reference.AsSpan(9600, 9600)));
        // Two one-pole sections with their corner where the one-pole's own is.
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double w = 2 * Math.PI * tone / Rate;
        double onePole = a / Math.Sqrt(1 - 2 * (1 - a) * Math.Cos(w) + (1 - a) * (1 - a));
        double expected = 40 * Math.Log10(onePole);
        Assert.InRange(gainDb, expected - 0.3, expected + 0.3);
    }

    [Fact]
    public void AVoiceWithoutOptionsSoundsExactlyAsBefore()
    {
        var clip = Sine(523, 0.5, 0.25f);
        var a = new Mixer(Rate);
        a.Play(clip, 1f);
        var b = new Mixer(Rate);
        b.Play(clip, new PlayOptions(1f, Tag: 3, CutoffHz: 0f));
        Assert.Equal(Left(a, 12000), Left(b, 12000));
    }

    [Fact]
    public void AReplacingPlayFadesTheOldVoiceOutQuicklyAndSmoothly()
    {
        var mixer = new Mixer(Rate);
        var clip = Sine(220, 3, 0.3f);
        mixer.Play(clip, new PlayOptions(1f, Tag: 5, Replace: true));
        var before = Left(mixer, 4800 + 77);
        mixer.Play(clip, new PlayOptions(1f, Tag: 5, Replace: true));
        var after = Left(mixer, 4800);
        Assert.Equal(1, mixer.ActiveVoices); // the old one is gone, not stacked
        // During the fade the sum never exceeds both copies at once, and nothing steps.
        double steady = LargestStep(before.AsSpan(2400));
        Assert.True(LargestStep(after) <= 2.05 * steady);
        // A stacked copy would double the level; the replaced one settles at one copy's level.
        Assert.InRange(Peak(after.AsSpan(2400)), 0.29, 0.31);

        var stacking = new Mixer(Rate);
        stacking.Play(clip, new PlayOptions(1f, Tag: 5));
        Left(stacking, 4800);
        stacking.Play(clip, new PlayOptions(1f, Tag: 5));
        Left(stacking, 4800);
        Assert.Equal(2, stacking.ActiveVoices);
    }

    [Fact]
    public void ANoteStruckAgainGivesWayOverItsTimeWithoutAStep()
    {
        // Two tones on one tag: the older gives way as the newer starts, the newer is untouched.
        var mixer = new Mixer(Rate);
        mixer.Play(Sine(220, 3, 0.3f), new PlayOptions(1f, Tag: 5, GiveWaySeconds: 0.05f));
        var before = Left(mixer, 4800 + 77);
        var other = new Mixer(Rate);
        other.Play(Sine(330, 3, 0.2f), PlayOptions.Plain);
        mixer.Play(Sine(330, 3, 0.2f), new PlayOptions(1f, Tag: 5, GiveWaySeconds: 0.05f));
        var after = Left(mixer, 9600);
        var alone = Left(other, 9600);
        var old = after.Zip(alone, (a, b) => a - b).ToArray();
        // Still sounding for a while (tens of milliseconds), gone by its time, never stepping.
        Assert.True(Peak(old.AsSpan(0, 240)) > 0.3 * 0.3, "the old note stopped at once");
        Assert.True(Peak(old.AsSpan(2400 + 2 * mixer.LimiterDelayFrames)) < 1e-4 * 0.3 * 1.5, "the old note rang on past its time");
        Assert.True(LargestStep(before.AsSpan(before.Length - 100).ToArray().Concat(old).ToArray()) <= LargestStep(before.AsSpan(2400)) * 1.02);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void AClipsLayersSoundWithItAtTheirSharesAndATaggedReleaseTakesThemAll()
    {
        var main = Sine(220, 1, 0.2f).Data!;
        var first = Sine(440, 1, 0.2f).Data!;
        var second = Sine(660, 0.5, 0.2f).Data!;
        var clip = new AudioClip("layered");
        clip.SetData(main.WithLayers(first, second));
        var mixer = new Mixer(Rate);
        mixer.Play(clip, new PlayOptions(0.5f, Tag: 2, Weights: new LayerWeights(1f, -0.5f, 0.25f)));
        var heard = Left(mixer, 2400);
        Assert.Equal(3, mixer.ActiveVoices);
        int d = mixer.LimiterDelayFrames;
        for (int i = 100; i < 2000; i += 37)
        {
            float want = 0.5f * (main.FrameAt(i).Left - 0.5f * first.FrameAt(i).Left + 0.25f * second.FrameAt(i).Left);
            Assert.Equal(want, heard[i + d], 4);
        }
        // Without weights the clip sounds alone; a share of 0 starts no voice.
        var plain = new Mixer(Rate);
        plain.Play(clip, new PlayOptions(1f));
        plain.Play(clip, new PlayOptions(1f, Weights: new LayerWeights(1f, 0f, 0.5f)));
        Left(plain, 256);
        Assert.Equal(3, plain.ActiveVoices);
        mixer.Release(2, 0.05f);
        Left(mixer, 4800);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void TheVolumeGlidesToItsNewLevelWithoutAStep(float volume)
    {
        var mixer = new Mixer(Rate);
        mixer.Play(Sine(300, 2, 0.3f), PlayOptions.Plain);
        var before = Left(mixer, 4800);
        mixer.SetVolume(volume);
        var after = Left(mixer, 9600);
        double steady = LargestStep(before.AsSpan(2400));
        var joined = before.AsSpan(4600).ToArray().Concat(after).ToArray();
        Assert.True(LargestStep(joined) <= steady * 1.01);
        // Within a few glide times it sits at the new level.
        Assert.InRange(Peak(after.AsSpan(4800)), 0.3 * volume - 0.003, 0.3 * volume + 0.003);
        // Not at once: the first milliseconds are still near the old level.
        Assert.True(Peak(after.AsSpan(0, 48)) > 0.25 * 0.3 || volume > 0.4);
        Assert.Equal(volume, mixer.Volume);
    }

    [Fact]
    public void ShapedVoicesAllocateNothingWhileRendering()
    {
        var mixer = new Mixer(Rate);
        var mono = Sine(330, 1, 0.01f);
        var stereo = Sine(220, 1, 0.01f, channels: 2);
        var low = Sine(440, 1, 0.01f, rate: 44100);
        var buffer = new float[2 * 256];
        for (int i = 0; i < 256; i++)
            mixer.Play(i % 3 == 0 ? mono : i % 3 == 1 ? stereo : low, new PlayOptions(0.5f, i % 88, 1000f + i * 10, Replace: i % 2 == 0));
        // The script runs twice and only the second pass is counted: the first runs each path for
        // its first times, while the runtime compiles it and replaces its loops with optimised
        // code, work done on this thread that it counts here. Only the renders are counted, the
        // audio thread's part; plays and releases come from the main thread.
        long rendering = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int b = 0; b < 100; b++)
            {
                if (b % 10 == 0)
                {
                    mixer.Release(b % 88, 0.1f);
                    mixer.SetVolume(0.5f + b / 400f);
                    mixer.Play(mono, new PlayOptions(0.5f, 3, 800f, true));
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                mixer.Render(buffer);
                if (pass == 1)
                    rendering += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Assert.Equal(0, rendering);
    }
}
