using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Engine.Audio;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// The sound device, stereo 32-bit float at the device rate, fed by the <see cref="Mixer"/>. The
/// first choice is the PulseAudio server's asynchronous stream with 64-frame periods and a
/// two-period buffer (<see cref="PulseStreamOutput"/>); where it does not open, the server's
/// blocking stream with 256-frame periods (<see cref="PulseSimpleOutput"/>); where that library or
/// server is missing, a Raylib audio stream whose callback runs on the device's own thread (its
/// backend buffers more, so notes start later); where none opens, silence. A PulseAudio stream
/// that fails later (the server restarted) is reopened by a <see cref="StreamKeeper"/>.
/// <c>TESSARO_AUDIO=simple</c> starts at the blocking stream, <c>TESSARO_AUDIO=raylib</c> at Raylib.
/// The desktop host opens one when it starts and closes it at the quit; the figures it keeps
/// (callbacks, underruns, what the server granted) stay readable after the close.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    /// <summary>Frames per second of the stream and the mixer.</summary>
    public const int DeviceRate = 48000;

    /// <summary>Frames per period of the asynchronous PulseAudio stream: what the server asks for at a time (1.3 ms).</summary>
    public const int PeriodFrames = 64;

    /// <summary>The most periods the asynchronous stream's buffer grows to on a machine that keeps running dry (about 16 ms).</summary>
    public const int MostBufferPeriods = 12;

    /// <summary>Frames per period of the blocking PulseAudio stream and of the Raylib stream.</summary>
    public const int FallbackPeriodFrames = 256;

    /// <summary>Value of <see cref="Backend"/> for the asynchronous PulseAudio stream.</summary>
    public const string PulseBackend = "PulseAudio";

    /// <summary>Value of <see cref="Backend"/> for the blocking PulseAudio stream.</summary>
    public const string PulseSimpleBackend = "PulseAudio (blocking)";

    /// <summary>Value of <see cref="Backend"/> for the Raylib audio stream.</summary>
    public const string RaylibBackend = "Raylib";

    /// <summary>Value of <see cref="Backend"/> while nothing plays.</summary>
    public const string NoBackend = "none";

    /// <summary>The environment variable that picks the sound path: auto (the default), pulse, simple or raylib.</summary>
    public const string ChoiceVariable = "TESSARO_AUDIO";

    // Raylib's pan law, 0.5 * p * (3 - p * p), at the centre p = 0.5.
    private const float CentrePanGain = 0.6875f;

    // Raylib's device is one per process and its callback carries no context: the callback finds
    // the mixer through the one device that plays on that path.
    private static volatile DesktopAudio? raylibDevice;

    private volatile Mixer? mixer;
    private AudioStream stream;
    private StreamKeeper? keeper;
    private bool open;
    private string backend = NoBackend;
    private long callbacks;
    private long framesRendered;
    private int largestRequest;
    private long underrunsAtClose;

    private DesktopAudio()
    {
    }

    /// <summary>What the game plays into: the mixer, or the silent output when no device opened.</summary>
    public IAudioOutput Output { get; private set; } = SilentAudioOutput.Instance;

    private IDeviceStream? PulseStream => keeper?.Stream;

    /// <summary>True while the device is open and the mixer is feeding it (false while a lost sound server is awaited).</summary>
    public bool IsOpen => open && (keeper == null || PulseStream is { Failed: false });

    /// <summary>The sound path in use: <see cref="PulseBackend"/>, <see cref="RaylibBackend"/> or <see cref="NoBackend"/>.</summary>
    public string Backend => PulseStream switch
    {
        PulseStreamOutput => PulseBackend,
        PulseSimpleOutput => PulseSimpleBackend,
        _ => backend,
    };

    /// <summary>
    /// The sound server's estimate, in microseconds, of how long the last block handed to it waits
    /// before it is played; -1 where the path in use cannot tell (Raylib) or nothing is open. No lock.
    /// </summary>
    public long ServerLatencyMicroseconds => PulseStream?.LatencyMicroseconds ?? -1;

    /// <summary>How the thread feeding the server is scheduled (unknown on the Raylib path or before it ran).</summary>
    internal Platform.AudioScheduling Scheduling => PulseStream?.Scheduling ?? default;

    /// <summary>Managed bytes the thread feeding the server had allocated after its latest period (-1 on the Raylib path). For tests.</summary>
    internal long AudioThreadAllocated => PulseStream?.AudioThreadAllocated ?? -1;

    /// <summary>Methods the runtime had compiled on the thread feeding the server after its latest period (-1 on the Raylib path). For tests.</summary>
    internal long AudioThreadCompiled => PulseStream?.AudioThreadCompiled ?? -1;

    /// <summary>How many times a failed stream to the server was replaced by a new one since the device was opened.</summary>
    internal int Reopened => keeper?.Reopened ?? 0;

    /// <summary>The mixer feeding the device, or null when closed.</summary>
    public Mixer? Mixer => mixer;

    /// <summary>
    /// Callbacks run, frames rendered and the largest single request since the device was last
    /// opened, for measurements; on the PulseAudio paths a callback is one request of the server.
    /// </summary>
    internal (long Callbacks, long Frames, int Largest) Stats => PulseStream is { } p
        ? (p.Writes, p.Frames, p.LargestRequest)
        : (Interlocked.Read(ref callbacks), Interlocked.Read(ref framesRendered), Volatile.Read(ref largestRequest));

    /// <summary>
    /// Times the server ran out of sound since the device was last opened (counted on the
    /// asynchronous PulseAudio stream; the other paths cannot tell and report 0).
    /// </summary>
    public long Underruns => keeper?.Underruns ?? Interlocked.Read(ref underrunsAtClose);

    /// <summary>
    /// What the server granted the stream in use, in frames: its target buffer, the size of each
    /// request and the fill at which it starts playing; -1 each where the path cannot tell.
    /// </summary>
    public (int TargetFrames, int RequestFrames, int PrebufferFrames) Granted => PulseStream?.Granted ?? (-1, -1, -1);

    /// <summary>
    /// Keeps the asynchronous stream from answering the server for <paramref name="time"/>, as a
    /// stalled audio thread would (<paramref name="held"/> runs once the stream is held); false when
    /// another path is in use. For tests.
    /// </summary>
    internal bool Stall(TimeSpan time, Action? held = null)
    {
        if (PulseStream is not PulseStreamOutput p)
            return false;
        p.Stall(time, held);
        return true;
    }

    /// <summary>
    /// Waits until the device is taking sound at its pace, beyond the periods that fill its buffer
    /// at the start (a sound server may take a moment, here up to two seconds, before it first
    /// plays a new stream). False when the time ran out or nothing is open. For measurements and tests.
    /// </summary>
    internal bool WaitUntilPlaying(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (IsOpen && Stats.Callbacks < 4)
        {
            if (clock.Elapsed > timeout)
                return false;
            Thread.Sleep(2);
        }
        return IsOpen;
    }

    /// <summary>
    /// Opens the default audio device; its <see cref="Output"/> is the mixer that plays into it.
    /// When there is no device (no sound server), writes one line to <paramref name="errors"/> and
    /// the output is the silent one, so the app runs on without sound. Call on the main thread; no
    /// window is needed.
    /// </summary>
    public static DesktopAudio Open(TextWriter errors) => Open(errors, Environment.GetEnvironmentVariable(ChoiceVariable));

    /// <summary>As <see cref="Open(TextWriter)"/>, with the sound path chosen by <paramref name="choice"/> (auto, pulse or raylib).</summary>
    internal static DesktopAudio Open(TextWriter errors, string? choice)
    {
        var device = new DesktopAudio();
        device.Output = device.Start(errors, choice);
        return device;
    }

    private IAudioOutput Start(TextWriter errors, string? choice)
    {
        bool tryAsync = true, trySimple = true;
        switch (choice?.Trim().ToLowerInvariant())
        {
            case null or "" or "auto" or "pulse" or "pulseaudio":
                break;
            case "simple":
                tryAsync = false;
                break;
            case "raylib":
                tryAsync = trySimple = false;
                break;
            default:
                errors.WriteLine($"Tessaro: {ChoiceVariable}={choice} is not a sound path (use auto, pulse, simple or raylib); choosing automatically.");
                break;
        }
        var m = new Mixer(DeviceRate);
        AudioWarmup.Prepare(m);
        var failures = new List<string>();
        var first = OpenPulse(m, tryAsync, trySimple, failures);
        if (first != null)
        {
            Interlocked.Exchange(ref underrunsAtClose, 0);
            mixer = m;
            var lines = TextWriter.Synchronized(errors);
            keeper = new StreamKeeper(m, first, again => OpenPulse(again, tryAsync, trySimple, null), line => Tell(lines, line));
            backend = first is PulseStreamOutput ? PulseBackend : PulseSimpleBackend;
            open = true;
            // Short garbage-collection pauses matter more here than throughput: a long pause of the
            // audio thread would be heard as a dropout.
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            return m;
        }
        return OpenRaylib(errors, string.Join("; ", failures));
    }

    // A line for the player from the keeper's thread; a standard error that cannot be written loses the line, not the app.
    private static void Tell(TextWriter errors, string line)
    {
        try
        {
            errors.WriteLine("Tessaro: " + line + ".");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    // The asynchronous stream, else the blocking one (as allowed); null when neither opens, with
    // why not, in a few words each, added to failures.
    private static IDeviceStream? OpenPulse(Mixer m, bool tryAsync, bool trySimple, List<string>? failures)
    {
        foreach (bool asynchronous in new[] { true, false })
        {
            if (asynchronous ? !tryAsync : !trySimple)
                continue;
            string what = asynchronous ? "PulseAudio stream" : "PulseAudio blocking stream";
            try
            {
                string error;
                IDeviceStream? p = asynchronous
                    ? PulseStreamOutput.TryOpen(m, PeriodFrames, out error)
                    : PulseSimpleOutput.TryOpen(m, FallbackPeriodFrames, out error);
                if (p != null)
                    return p;
                failures?.Add(what + ": " + error);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                failures?.Add(what + ": " + (asynchronous ? "libpulse" : "libpulse-simple") + " is not installed");
            }
        }
        return null;
    }

    private unsafe IAudioOutput OpenRaylib(TextWriter errors, string pulseFailure)
    {
        string tried = pulseFailure == "" ? "" : pulseFailure + "; ";
        if (raylibDevice != null)
        {
            errors.WriteLine($"Tessaro: no audio device could be opened ({tried}Raylib: its one device is in use); playing without sound.");
            return SilentAudioOutput.Instance;
        }
        try
        {
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                errors.WriteLine($"Tessaro: no audio device could be opened ({tried}is a sound server running?); playing without sound.");
                return SilentAudioOutput.Instance;
            }
            Raylib.SetAudioStreamBufferSizeDefault(FallbackPeriodFrames);
            var m = new Mixer(DeviceRate);
            AudioWarmup.Prepare(m);
            Interlocked.Exchange(ref callbacks, 0);
            Interlocked.Exchange(ref framesRendered, 0);
            Interlocked.Exchange(ref underrunsAtClose, 0);
            Volatile.Write(ref largestRequest, 0);
            mixer = m;
            stream = Raylib.LoadAudioStream(DeviceRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                mixer = null;
                Raylib.CloseAudioDevice();
                errors.WriteLine($"Tessaro: the audio device refused a 48 kHz stereo stream ({tried}Raylib: no stream); playing without sound.");
                return SilentAudioOutput.Instance;
            }
            // Short garbage-collection pauses matter more here than throughput: a long pause of the
            // device thread would be heard as a dropout.
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            // Raylib pans every stream with a sine-shaped law that leaves a centred stream at 0.6875
            // of its level in each channel; the stream's volume undoes that, so the device plays the
            // mixer's samples as they are (the limiter keeps them within full scale).
            Raylib.SetAudioStreamVolume(stream, 1f / CentrePanGain);
            raylibDevice = this;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            backend = RaylibBackend;
            open = true;
            return m;
        }
        catch (DllNotFoundException e)
        {
            errors.WriteLine($"Tessaro: the audio library could not be loaded ({tried}Raylib: {e.Message}); playing without sound.");
            return SilentAudioOutput.Instance;
        }
    }

    /// <summary>Stops the stream and closes the device; the mixer goes quiet.</summary>
    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        if (keeper is { } k)
        {
            var p = k.Stream;
            k.Dispose();
            // The figures stay readable after closing, as the Raylib path's do.
            Interlocked.Exchange(ref callbacks, p?.Writes ?? 0);
            Interlocked.Exchange(ref framesRendered, p?.Frames ?? 0);
            Volatile.Write(ref largestRequest, p?.LargestRequest ?? 0);
            Interlocked.Exchange(ref underrunsAtClose, k.Underruns);
            keeper = null;
        }
        else
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            raylibDevice = null;
        }
        mixer = null;
        backend = NoBackend;
    }

    // Runs on the device thread. Nothing here may allocate, lock, log or throw: an exception
    // escaping into native code would end the process, so a failure plays silence instead.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var device = raylibDevice;
        var m = device?.mixer;
        if (device == null || m == null)
        {
            span.Clear();
            return;
        }
        try
        {
            m.Render(span);
        }
        catch
        {
            span.Clear();
        }
        Interlocked.Increment(ref device.callbacks);
        Interlocked.Add(ref device.framesRendered, frames);
        if ((int)frames > device.largestRequest)
            device.largestRequest = (int)frames;
    }
}
