using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;
using Tessaro.Desktop.Platform;
using Tessaro.Engine.Audio;
using static Tessaro.Desktop.Native.LibPulse;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// A playback stream to the PulseAudio server (or a server that speaks its protocol) through its
/// asynchronous interface: stereo 32-bit float at the mixer's rate, asking for a target buffer of
/// two periods and requests of one period, with the device latency adjusted to match. The server's
/// main-loop thread calls back whenever it has room, and the mixer renders straight into the
/// buffer the library hands out at that moment, so a note waits only for what is already queued
/// ahead of it. That thread asks for real-time scheduling the first time it runs. What other
/// threads read (failure, latency, the granted buffer) is published by the callbacks as they run,
/// so no other thread ever takes the main loop's lock while the stream plays: the audio thread
/// never waits on one.
/// </summary>
internal sealed unsafe class PulseStreamOutput : IDeviceStream
{
    private const uint FrameBytes = 2 * sizeof(float);

    // The buffer grows and shrinks in steps of two periods (2.7 ms), from one step up to the most
    // (about 16 ms), when the server keeps running dry: a busy machine is covered in a few steps.
    private const int StepPeriods = 2;
    private const int MostSteps = DesktopAudio.MostBufferPeriods / StepPeriods;

    // A stream starts with three steps (8 ms), while the app is still starting and the server is
    // taking it on, and comes down to one step once it runs clean.
    private const int StartSteps = 3;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    private readonly Mixer mixer;
    private readonly int periodFrames;
    private GCHandle self;
    private nint mainloop;
    private nint context;
    private nint stream;
    private volatile bool stopping;
    private volatile bool failed;
    private long writes;
    private long frames;
    private long underruns;
    private int largest;
    private long latency = -1;
    private long allocated;
    private long compiled;
    private int grantedTarget = -1;
    private int grantedRequest = -1;
    private int grantedPrebuf = -1;
    private volatile int schedulingPolicy;
    private int schedulingLevel;
    private int schedulingRefused;
    private readonly BufferPolicy policy = new(1, MostSteps, StartSteps);

    private PulseStreamOutput(Mixer mixer, int periodFrames)
    {
        this.mixer = mixer;
        this.periodFrames = periodFrames;
    }

    /// <inheritdoc />
    public int PeriodFrames => periodFrames;

    /// <inheritdoc />
    public bool Failed => failed;

    /// <inheritdoc />
    public long Writes => Interlocked.Read(ref writes);

    /// <inheritdoc />
    public long Frames => Interlocked.Read(ref frames);

    /// <inheritdoc />
    public int LargestRequest => Volatile.Read(ref largest);

    /// <inheritdoc />
    public long Underruns => Interlocked.Read(ref underruns);

    /// <inheritdoc />
    public (int TargetFrames, int RequestFrames, int PrebufferFrames) Granted =>
        (Volatile.Read(ref grantedTarget), Volatile.Read(ref grantedRequest), Volatile.Read(ref grantedPrebuf));

    /// <inheritdoc />
    public long LatencyMicroseconds => Volatile.Read(ref latency);

    /// <inheritdoc />
    public long AudioThreadAllocated => Volatile.Read(ref allocated);

    /// <inheritdoc />
    public long AudioThreadCompiled => Volatile.Read(ref compiled);

    /// <inheritdoc />
    public AudioScheduling Scheduling
    {
        get
        {
            var p = (AudioPolicy)schedulingPolicy;
            return new AudioScheduling(p, Volatile.Read(ref schedulingLevel), Volatile.Read(ref schedulingRefused));
        }
    }

    // Main-loop thread (or the opener, under the lock): what the server granted, for other threads.
    private void PublishGranted(nint s)
    {
        var a = StreamGetBufferAttr(s);
        if (a == null)
            return;
        Volatile.Write(ref grantedTarget, (int)(a->TLength / FrameBytes));
        Volatile.Write(ref grantedRequest, (int)(a->MinReq / FrameBytes));
        Volatile.Write(ref grantedPrebuf, (int)(a->PreBuf / FrameBytes));
    }

    /// <summary>
    /// Connects to the default server and starts the stream. Returns null and a sentence in
    /// <paramref name="error"/> when no server takes it. Throws <see cref="DllNotFoundException"/>
    /// when the client library is not installed.
    /// </summary>
    public static PulseStreamOutput? TryOpen(Mixer mixer, int periodFrames, out string error)
    {
        var output = new PulseStreamOutput(mixer, periodFrames);
        error = output.Connect();
        if (error == "")
            return output;
        output.Close();
        return null;
    }

    // Returns "" when the stream is ready, else why not.
    private string Connect()
    {
        self = GCHandle.Alloc(this);
        mainloop = MainloopNew();
        if (mainloop == 0)
            return "no main loop";
        context = ContextNew(MainloopGetApi(mainloop), "Tessaro");
        if (context == 0)
            return "no context";
        nint user = GCHandle.ToIntPtr(self);
        ContextSetStateCallback(context, &OnContextState, user);
        if (ContextConnect(context, null, 0, null) < 0)
            return LibPulse.Describe(ContextErrno(context));
        if (MainloopStart(mainloop) < 0)
            return "the main loop did not start";
        if (!WaitFor(() => ContextGetState(context), ContextReady, ContextFailed, ContextTerminated))
            return Locked(() => LibPulse.Describe(ContextErrno(context)));

        var sampleSpec = new LibPulse.SampleSpec { Format = LibPulse.SampleFloat32Le, Rate = (uint)mixer.SampleRate, Channels = 2 };
        uint period = (uint)periodFrames * FrameBytes;
        // Two periods in flight: one the server is playing, one waiting; the server asks for more a
        // period at a time and starts as soon as one period has arrived.
        var attr = new LibPulse.BufferAttr
        {
            MaxLength = LibPulse.ServerDefault,
            TLength = (uint)(StartSteps * StepPeriods) * period,
            PreBuf = period,
            MinReq = period,
            FragSize = LibPulse.ServerDefault,
        };
        string result = "";
        MainloopLock(mainloop);
        try
        {
            stream = StreamNew(context, "Piano", &sampleSpec, null);
            if (stream == 0)
            {
                result = LibPulse.Describe(ContextErrno(context));
            }
            else
            {
                StreamSetStateCallback(stream, &OnStreamState, user);
                StreamSetWriteCallback(stream, &OnWrite, user);
                StreamSetUnderflowCallback(stream, &OnUnderflow, user);
                int flags = AdjustLatency | InterpolateTiming | AutoTimingUpdate;
                if (StreamConnectPlayback(stream, null, &attr, flags, null, 0) < 0)
                    result = LibPulse.Describe(ContextErrno(context));
            }
        }
        finally
        {
            MainloopUnlock(mainloop);
        }
        if (result != "")
            return result;
        if (!WaitFor(() => StreamGetState(stream), StreamReady, StreamFailed, StreamTerminated))
            return Locked(() => LibPulse.Describe(ContextErrno(context)));
        Locked(() =>
        {
            PublishGranted(stream);
            return 0;
        });
        return "";
    }

    // Polls a state under the main loop's lock until it is ready, failed or the time ran out.
    private bool WaitFor(Func<int> state, int ready, int failedState, int terminated)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ConnectTimeout)
        {
            int s = Locked(state);
            if (s == ready)
                return true;
            if (s == failedState || s == terminated)
                return false;
            Thread.Sleep(2);
        }
        return false;
    }

    private T Locked<T>(Func<T> action)
    {
        MainloopLock(mainloop);
        try
        {
            return action();
        }
        finally
        {
            MainloopUnlock(mainloop);
        }
    }

    /// <summary>
    /// Holds the main loop's lock for <paramref name="time"/>, so the server's requests go
    /// unanswered as they would behind a stalled audio thread; <paramref name="held"/> runs once the
    /// lock is held. For tests of the underrun count and of readers that must not wait on it.
    /// </summary>
    public void Stall(TimeSpan time, Action? held = null)
    {
        MainloopLock(mainloop);
        held?.Invoke();
        Thread.Sleep(time);
        MainloopUnlock(mainloop);
    }

    /// <inheritdoc />
    public void Close()
    {
        stopping = true;
        if (mainloop != 0)
        {
            Locked(() =>
            {
                if (stream != 0)
                {
                    StreamSetStateCallback(stream, null, 0);
                    StreamSetWriteCallback(stream, null, 0);
                    StreamSetUnderflowCallback(stream, null, 0);
                    StreamDisconnect(stream);
                    StreamUnref(stream);
                    stream = 0;
                }
                if (context != 0)
                {
                    ContextSetStateCallback(context, null, 0);
                    ContextDisconnect(context);
                    ContextUnref(context);
                    context = 0;
                }
                return 0;
            });
            MainloopStop(mainloop);
            MainloopFree(mainloop);
            mainloop = 0;
        }
        if (self.IsAllocated)
            self.Free();
    }

    // The server's main-loop thread, with the loop's lock held by the library. Nothing here
    // allocates, locks, logs or throws: a fault in the mixer plays silence for that request.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWrite(nint s, nuint bytes, nint user)
    {
        if (GCHandle.FromIntPtr(user).Target is not PulseStreamOutput output)
            return;
        output.Fill(s, bytes);
    }

    // The context or the stream changed state (main-loop thread): a failure or an end that was not
    // asked for means the server went away or dropped the stream, and the stream is silent from now.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnContextState(nint c, nint user)
    {
        if (GCHandle.FromIntPtr(user).Target is PulseStreamOutput output && !output.stopping && ContextGetState(c) is ContextFailed or ContextTerminated)
            output.failed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnStreamState(nint s, nint user)
    {
        if (GCHandle.FromIntPtr(user).Target is PulseStreamOutput output && !output.stopping && StreamGetState(s) is StreamFailed or StreamTerminated)
            output.failed = true;
    }

    // The server ran dry: count it, and let the buffer policy decide whether the buffer grows (it
    // does when it keeps happening; a lone glitch, or the stream's start, costs nothing).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnUnderflow(nint s, nint user)
    {
        if (GCHandle.FromIntPtr(user).Target is not PulseStreamOutput output)
            return;
        Interlocked.Increment(ref output.underruns);
        if (!output.stopping && output.policy.Underrun(Seconds()))
            output.AskForBuffer(s);
    }

    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // Asks the server for the buffer the policy wants now (on the main-loop thread, lock held).
    private void AskForBuffer(nint s)
    {
        uint period = (uint)periodFrames * FrameBytes;
        var attr = new LibPulse.BufferAttr
        {
            MaxLength = LibPulse.ServerDefault,
            TLength = (uint)(policy.Periods * StepPeriods) * period,
            PreBuf = period,
            MinReq = period,
            FragSize = LibPulse.ServerDefault,
        };
        nint op = StreamSetBufferAttr(s, &attr, 0, 0);
        if (op != 0)
            OperationUnref(op);
    }

    // After a block went out: the server's wait behind it and the buffer it holds, for other threads.
    // Both are read from the library's own timing data (interpolated), with no call to the server.
    private void PublishTiming(nint s)
    {
        ulong us;
        int negative;
        if (StreamGetLatency(s, &us, &negative) == 0)
            Volatile.Write(ref latency, negative != 0 ? 0L : (long)us);
        PublishGranted(s);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(nint s, nuint bytes)
    {
        double now = Seconds();
        if (Interlocked.Read(ref writes) == 0)
        {
            policy.Start(now);
            // Once, on this thread, before its steady work: two system calls, no allocation.
            var got = ThreadPriorities.RaiseAudio();
            Volatile.Write(ref schedulingLevel, got.Level);
            Volatile.Write(ref schedulingRefused, got.Refused);
            schedulingPolicy = (int)got.Policy;
        }
        else if (!stopping && policy.Tick(now))
        {
            AskForBuffer(s);
        }
        int requested = (int)(bytes / FrameBytes);
        if (requested > largest)
            Volatile.Write(ref largest, requested);
        while (bytes >= FrameBytes)
        {
            void* data = null;
            nuint n = bytes;
            if (StreamBeginWrite(s, &data, &n) < 0 || data == null)
            {
                failed = true;
                return;
            }
            n -= n % FrameBytes;
            if (n == 0)
                return;
            var span = new Span<float>(data, (int)(n / sizeof(float)));
            if (stopping)
            {
                span.Clear();
            }
            else
            {
                try
                {
                    mixer.Render(span);
                }
                catch
                {
                    span.Clear();
                }
            }
            if (StreamWrite(s, data, n, 0, 0, SeekRelative) < 0)
            {
                failed = true;
                return;
            }
            Interlocked.Add(ref frames, (long)(n / FrameBytes));
            bytes -= n;
        }
        PublishTiming(s);
        Volatile.Write(ref allocated, GC.GetAllocatedBytesForCurrentThread());
        Volatile.Write(ref compiled, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
        Interlocked.Increment(ref writes);
    }
}
