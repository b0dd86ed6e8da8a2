using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;
using Tessaro.Desktop.Platform;
using Tessaro.Engine.Audio;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// The fallback playback stream to the PulseAudio server (or a server that speaks its protocol)
/// through its blocking interface, stereo 32-bit float at the mixer's rate, with a small server
/// buffer, for servers where the asynchronous stream does not open. One audio thread renders a
/// period and hands it to the blocking write, which returns as soon as the server has room for the
/// next one: the write paces the loop, so a note waits at most about two periods in the buffer.
/// </summary>
internal sealed unsafe class PulseSimpleOutput : IDeviceStream
{
    private readonly Mixer mixer;
    private readonly int periodFrames;
    private readonly float[] buffer;
    private readonly Thread thread;
    private nint handle;
    private volatile bool stopping;
    private volatile bool failed;
    private long writes;
    private long frames;
    private long latency = -1;
    private long allocated;
    private long compiled;
    private volatile int schedulingPolicy;
    private int schedulingLevel;
    private int schedulingRefused;

    private PulseSimpleOutput(Mixer mixer, nint handle, int periodFrames)
    {
        this.mixer = mixer;
        this.handle = handle;
        this.periodFrames = periodFrames;
        buffer = GC.AllocateArray<float>(periodFrames * 2, pinned: true);
        thread = new Thread(Loop)
        {
            Name = "Tessaro audio",
            IsBackground = true,
        };
    }

    /// <summary>Frames rendered and written per loop turn.</summary>
    public int PeriodFrames => periodFrames;

    /// <summary>True once a write failed (the server went away); the stream is silent from then on.</summary>
    public bool Failed => failed;

    /// <summary>Periods written so far.</summary>
    public long Writes => Interlocked.Read(ref writes);

    /// <summary>Frames written so far.</summary>
    public long Frames => Interlocked.Read(ref frames);

    /// <summary>Every write is one period.</summary>
    public int LargestRequest => periodFrames;

    /// <summary>The blocking stream cannot tell when the server ran dry.</summary>
    public long Underruns => 0;

    /// <summary>What was asked for; the simple interface does not say what the server granted.</summary>
    public (int TargetFrames, int RequestFrames, int PrebufferFrames) Granted => (2 * periodFrames, periodFrames, periodFrames);

    /// <summary>
    /// Connects to the default server and starts the audio thread. Returns null and a sentence in
    /// <paramref name="error"/> when no server takes the stream. Throws <see cref="DllNotFoundException"/>
    /// when the client library is not installed.
    /// </summary>
    public static PulseSimpleOutput? TryOpen(Mixer mixer, int periodFrames, out string error)
    {
        uint frameBytes = 2 * sizeof(float);
        var format = new LibPulse.SampleSpec { Format = LibPulse.SampleFloat32Le, Rate = (uint)mixer.SampleRate, Channels = 2 };
        // Two periods in flight: one the server is playing, one waiting. The server asks for more
        // a period at a time and starts playing as soon as the first period has arrived.
        var attr = new LibPulse.BufferAttr
        {
            MaxLength = LibPulse.ServerDefault,
            TLength = (uint)(2 * periodFrames) * frameBytes,
            PreBuf = (uint)periodFrames * frameBytes,
            MinReq = (uint)periodFrames * frameBytes,
            FragSize = LibPulse.ServerDefault,
        };
        int code = 0;
        nint h = LibPulseSimple.New(null, "Tessaro", LibPulseSimple.Playback, null, "Piano", &format, null, &attr, &code);
        if (h == 0)
        {
            error = LibPulse.Describe(code);
            return null;
        }
        error = "";
        var output = new PulseSimpleOutput(mixer, h, periodFrames);
        output.thread.Start();
        return output;
    }

    /// <inheritdoc />
    public long LatencyMicroseconds => Volatile.Read(ref latency);

    /// <inheritdoc />
    public long AudioThreadAllocated => Volatile.Read(ref allocated);

    /// <inheritdoc />
    public long AudioThreadCompiled => Volatile.Read(ref compiled);

    /// <inheritdoc />
    public AudioScheduling Scheduling =>
        new((AudioPolicy)schedulingPolicy, Volatile.Read(ref schedulingLevel), Volatile.Read(ref schedulingRefused));

    /// <summary>Stops the audio thread, drops what is still buffered, and closes the stream.</summary>
    public void Close()
    {
        stopping = true;
        // The thread waits at most about a period in its write. If the server hangs so that it
        // never returns, the stream is left open rather than freed under the blocked call.
        if (!thread.Join(TimeSpan.FromSeconds(2)) || handle == 0)
            return;
        int code = 0;
        LibPulseSimple.Flush(handle, &code);
        LibPulseSimple.Free(handle);
        handle = 0;
    }

    // The audio thread. Nothing here allocates, logs or throws (the library's write and latency
    // query take its own lock, which only this thread uses): a failed write ends the loop and sets
    // the flag; a fault in the mixer plays silence for that period.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Loop()
    {
        var got = ThreadPriorities.RaiseAudio();
        Volatile.Write(ref schedulingLevel, got.Level);
        Volatile.Write(ref schedulingRefused, got.Refused);
        schedulingPolicy = (int)got.Policy;
        nint h = handle;
        var span = buffer.AsSpan();
        nuint bytes = (nuint)(buffer.Length * sizeof(float));
        fixed (float* data = buffer)
        {
            while (!stopping)
            {
                try
                {
                    mixer.Render(span);
                }
                catch
                {
                    span.Clear();
                }
                int code = 0;
                if (LibPulseSimple.Write(h, data, bytes, &code) < 0)
                {
                    failed = true;
                    return;
                }
                ulong us = LibPulseSimple.GetLatency(h, &code);
                Volatile.Write(ref latency, us == ulong.MaxValue ? -1 : (long)us);
                Volatile.Write(ref allocated, GC.GetAllocatedBytesForCurrentThread());
                Volatile.Write(ref compiled, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
                Interlocked.Increment(ref writes);
                Interlocked.Add(ref frames, periodFrames);
            }
        }
    }
}
