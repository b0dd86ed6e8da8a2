using System.Diagnostics;
using Tessaro.Engine.Audio;

namespace Tessaro.Tests.Sound;

/// <summary>
/// Plays scheduled in the host's clock: the mixer renders under a clock the test moves, with
/// callbacks of several sizes, some of them late as a busy machine makes them, and each scheduled
/// step must start on its own frame.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ScheduledMixerTests
{
    private const int Rate = 48000;
    private static readonly double TicksPerFrame = (double)Stopwatch.Frequency / Rate;

    // A device whose frame 0 left at host tick "Origin": each callback of "block" frames comes
    // when its first frame is due, plus the lateness the script gives it.
    private sealed class Device
    {
        public const long Origin = 1_000_000_000;
        private readonly Mixer mixer;
        private readonly int block;
        private readonly Func<int, double> lateMs;
        private long frames;
        private int calls;

        public Device(Mixer mixer, int block, Func<int, double> lateMs)
        {
            this.mixer = mixer;
            this.block = block;
            this.lateMs = lateMs;
            mixer.Clock = () => Origin + (long)(frames * TicksPerFrame + lateMs(calls) * Stopwatch.Frequency / 1000.0);
        }

        public List<float> Left { get; } = new();

        public void Run(int total, Action<long>? between = null)
        {
            var buffer = new float[2 * block];
            while (frames < total)
            {
                between?.Invoke(frames);
                mixer.Render(buffer);
                for (int i = 0; i < block; i++)
                    Left.Add(buffer[2 * i]);
                frames += block;
                calls++;
            }
        }
    }

    private static AudioClip Step(string name) => new(name, Enumerable.Repeat(0.1f, 400).ToArray(), 1, Rate);

    private static long TickOf(double frame) => Device.Origin + (long)Math.Round(frame * TicksPerFrame);

    private static int FirstSound(List<float> left, int from = 0)
    {
        for (int i = from; i < left.Count; i++)
        {
            if (Math.Abs(left[i]) > 1e-6f)
                return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(128, 0.0, 3000)]   // the server's usual period, callbacks on time
    [InlineData(256, 4.0, 7777)]   // every third callback up to 4 ms late
    [InlineData(300, 2.5, 12345)]  // an odd request size, late callbacks too
    [InlineData(512, 6.0, 9001)]   // a grown buffer, late by more than a period
    public void AScheduledPlayStartsOnTheFrameOfItsMoment(int block, double lateMs, int frame)
    {
        var mixer = new Mixer(Rate);
        var device = new Device(mixer, block, call => call > 1 && call % 3 == 0 ? lateMs : 0.0);
        bool pushed = false;
        device.Run(frame + 4000, rendered =>
        {
            // Asked for a good while ahead, as the learning view does.
            if (!pushed && rendered >= frame - 5000)
            {
                mixer.PlayAt(Step("step"), new PlayOptions(1f), TickOf(frame), 1);
                pushed = true;
            }
        });
        Assert.Equal(frame + mixer.LimiterDelayFrames, FirstSound(device.Left));
        Assert.Equal(0, mixer.LateSchedules);
    }

    [Fact]
    public void AMomentAlreadyPastStartsAtTheNextBlockAndIsCountedLate()
    {
        var mixer = new Mixer(Rate);
        var device = new Device(mixer, 256, _ => 0.0);
        bool pushed = false;
        device.Run(8192, rendered =>
        {
            if (!pushed && rendered >= 2048)
            {
                mixer.PlayAt(Step("late"), new PlayOptions(1f), TickOf(1000), 1);
                pushed = true;
            }
        });
        Assert.Equal(2048 + mixer.LimiterDelayFrames, FirstSound(device.Left));
        Assert.Equal(1, mixer.LateSchedules);
    }

    [Fact]
    public void ACancelDropsWhatItsGroupHasWaitingAndLeavesTheOtherGroups()
    {
        var mixer = new Mixer(Rate);
        var device = new Device(mixer, 128, _ => 0.0);
        mixer.PlayAt(Step("mine"), new PlayOptions(1f), TickOf(3000), 1);
        mixer.PlayAt(Step("other"), new PlayOptions(1f), TickOf(6000), 2);
        mixer.PlayAt(Step("mine later"), new PlayOptions(1f), TickOf(9000), 1);
        device.Run(1024);
        mixer.CancelScheduled(1);
        mixer.PlayAt(Step("mine again"), new PlayOptions(1f), TickOf(12000), 1);
        device.Run(16000);
        int delay = mixer.LimiterDelayFrames;
        Assert.Equal(6000 + delay, FirstSound(device.Left));
        Assert.Equal(12000 + delay, FirstSound(device.Left, 6000 + delay + 400));
        Assert.Equal(-1, FirstSound(device.Left, 12000 + delay + 400));
    }

    [Fact]
    public void AScheduledReleaseDampsItsTagFromItsFrame()
    {
        var mixer = new Mixer(Rate);
        var device = new Device(mixer, 128, _ => 0.0);
        var long_ = new AudioClip("long", Enumerable.Repeat(0.1f, Rate).ToArray(), 1, Rate);
        mixer.PlayAt(long_, new PlayOptions(1f, Tag: 40), TickOf(1000), 1);
        mixer.ReleaseAt(40, 0.05f, TickOf(5000), 1);
        device.Run(12000);
        int delay = mixer.LimiterDelayFrames;
        float held = device.Left[5000 + delay - 1];
        Assert.True(held > 0.01f, "the note did not sound");
        Assert.Equal(held, device.Left[2000 + delay], 6);
        Assert.True(device.Left[5000 + delay + 1] < held, "the release did not start on its frame");
        Assert.True(device.Left[5000 + delay + 2400] < held * 0.01f, "the release did not fall within its time");
    }

    [Fact]
    public void SchedulingAndRenderingAllocateNothing()
    {
        var mixer = new Mixer(Rate);
        var clip = Step("step");
        var device = new Device(mixer, 256, call => call % 5 == 0 ? 3.0 : 0.0);
        device.Run(4096);
        var buffer = new float[2 * 256];
        long frames = 4096;
        mixer.Clock = () => Device.Origin + (long)(frames * TicksPerFrame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < 200; b++)
        {
            if (b % 4 == 0)
            {
                mixer.PlayAt(clip, new PlayOptions(1f, Tag: 3), TickOf(frames + 300), 1);
                mixer.ReleaseAt(3, 0.01f, TickOf(frames + 700), 1);
            }
            if (b % 50 == 49)
                mixer.CancelScheduled(1);
            mixer.Render(buffer);
            frames += 256;
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
