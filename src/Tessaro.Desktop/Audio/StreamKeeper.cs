using System.Diagnostics;
using Tessaro.Engine.Audio;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// Keeps a stream to the sound server playing. A thread of its own looks at the stream every
/// <see cref="WatchInterval"/> (reading a flag the stream's callbacks set, no lock); when the
/// stream failed (the server went away, or dropped the stream) it says so in one line, closes it
/// and opens a new one, retrying after <see cref="FirstRetry"/> and then twice as long each time up
/// to <see cref="LongestRetry"/>, so sound is back within a couple of seconds of the server's
/// return; a second line says when. The mixer carries on: what was queued or sounding when the
/// sound stopped is dropped, not played late. The thread also tells, once per process, when the
/// audio thread could not have real-time scheduling.
/// </summary>
internal sealed class StreamKeeper : IDisposable
{
    /// <summary>How often the stream is looked at.</summary>
    public static readonly TimeSpan WatchInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>The wait before the first attempt to reopen.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100);

    /// <summary>The longest wait between two attempts.</summary>
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(2);

    private static int schedulingTold;

    private readonly Mixer mixer;
    private readonly Func<Mixer, IDeviceStream?> open;
    private readonly Action<string> tell;
    private readonly ManualResetEventSlim stopping = new(false);
    private readonly Thread thread;
    private volatile IDeviceStream? stream;
    private long underrunsBefore;
    private int reopened;

    /// <summary>
    /// Keeps <paramref name="first"/> (already playing <paramref name="mixer"/>) going; <paramref name="open"/>
    /// opens a new stream on the mixer or returns null, <paramref name="tell"/> writes one line for the player.
    /// </summary>
    public StreamKeeper(Mixer mixer, IDeviceStream first, Func<Mixer, IDeviceStream?> open, Action<string> tell)
    {
        this.mixer = mixer;
        this.open = open;
        this.tell = tell;
        stream = first;
        thread = new Thread(Run) { IsBackground = true, Name = "sound keeper" };
        thread.Start();
    }

    /// <summary>The stream playing now, or null while the server is away.</summary>
    public IDeviceStream? Stream => stream;

    /// <summary>Times the server ran dry, over every stream this keeper opened.</summary>
    public long Underruns => Interlocked.Read(ref underrunsBefore) + (stream?.Underruns ?? 0);

    /// <summary>How many times a failed stream was replaced by a new one.</summary>
    public int Reopened => Volatile.Read(ref reopened);

    // The keeper's thread: a fault in watching or reopening is told and watching goes on, since
    // a thread that ended here would leave the app silent for good after the next failure.
    private void Run()
    {
        while (true)
        {
            try
            {
                Watch();
                return;
            }
            catch (Exception e)
            {
                tell($"keeping the sound going failed ({e.Message}); trying again");
                if (stopping.Wait(LongestRetry))
                    return;
            }
        }
    }

    private void Watch()
    {
        while (!stopping.Wait(WatchInterval))
        {
            var s = stream;
            if (s == null)
                continue;
            TellScheduling(s);
            if (!s.Failed)
                continue;
            tell("the sound server went away or dropped the stream; playing silently and reconnecting");
            Retire(s);
            var wait = FirstRetry;
            var clock = Stopwatch.StartNew();
            while (!stopping.Wait(wait))
            {
                // The retired stream's thread may still be finishing a block (a blocking write
                // is given only so long to return), so the mixer is cleared for a fresh start by
                // the thread that renders next, before its first block.
                mixer.RequestDropAll();
                var next = open(mixer);
                if (next != null)
                {
                    stream = next;
                    Interlocked.Increment(ref reopened);
                    tell(FormattableString.Invariant($"the sound server answers again; sound is back after {clock.Elapsed.TotalSeconds:F1} s"));
                    break;
                }
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, LongestRetry.Ticks));
            }
        }
    }

    private void TellScheduling(IDeviceStream s)
    {
        if (s.Scheduling.Problem is { } problem && Interlocked.Exchange(ref schedulingTold, 1) == 0)
            tell(problem);
    }

    private void Retire(IDeviceStream s)
    {
        stream = null;
        Interlocked.Add(ref underrunsBefore, s.Underruns);
        s.Close();
    }

    /// <summary>Stops watching and closes the stream.</summary>
    public void Dispose()
    {
        stopping.Set();
        thread.Join(TimeSpan.FromSeconds(10));
        if (stream is { } s)
            Retire(s);
    }
}
