using Tessaro.Desktop.Platform;

namespace Tessaro.Desktop.Audio;

/// <summary>A playback stream to the sound server that the mixer feeds from its own thread.</summary>
internal interface IDeviceStream
{
    /// <summary>Frames the stream asks the mixer for at a time (the period).</summary>
    int PeriodFrames { get; }

    /// <summary>True once the stream failed or the server went away; the stream is silent from then on. Any thread, no lock.</summary>
    bool Failed { get; }

    /// <summary>Periods (requests) served so far.</summary>
    long Writes { get; }

    /// <summary>Frames rendered and handed to the server so far.</summary>
    long Frames { get; }

    /// <summary>The largest single request so far, in frames.</summary>
    int LargestRequest { get; }

    /// <summary>Times the server ran out of sound to play since the stream started.</summary>
    long Underruns { get; }

    /// <summary>What the server granted: target buffer, request size and start threshold, in frames (-1 where unknown).</summary>
    (int TargetFrames, int RequestFrames, int PrebufferFrames) Granted { get; }

    /// <summary>
    /// The server's estimate, in microseconds, of how long the last block handed to it waits until
    /// it is played, as read when it was handed over; -1 when it cannot tell. Any thread, no lock.
    /// </summary>
    long LatencyMicroseconds { get; }

    /// <summary>Managed bytes the feeding thread had allocated after its latest period, as the runtime counts them for it (for tests: it stays put while playing).</summary>
    long AudioThreadAllocated { get; }

    /// <summary>Methods the runtime had compiled on the feeding thread after its latest period (for tests: it stays put while playing, the JIT never runs there).</summary>
    long AudioThreadCompiled { get; }

    /// <summary>How the thread that feeds the server is scheduled (unknown until it first ran).</summary>
    AudioScheduling Scheduling { get; }

    /// <summary>Stops feeding the server and closes the stream.</summary>
    void Close();
}
