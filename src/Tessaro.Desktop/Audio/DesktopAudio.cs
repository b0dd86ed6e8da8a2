using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Engine.Audio;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// The sound device, stereo 32-bit float at the device rate, fed by the <see cref="Mixer"/>. The
/// first choice is a stream straight to the PulseAudio server with a 256-frame period
/// (<see cref="PulseOutput"/>); where that library or server is missing, a Raylib audio stream whose
/// callback runs on the device's own thread (its backend buffers more, so notes start later); where
/// neither opens, silence. <c>TESSARO_AUDIO=raylib</c> skips the first choice.
/// </summary>
public static class DesktopAudio
{
    /// <summary>Frames per second of the stream and the mixer.</summary>
    public const int DeviceRate = 48000;

    /// <summary>Frames per period: what the PulseAudio stream writes per turn and what Raylib is asked for.</summary>
    public const int PeriodFrames = 256;

    /// <summary>Value of <see cref="Backend"/> for the direct PulseAudio stream.</summary>
    public const string PulseBackend = "PulseAudio";

    /// <summary>Value of <see cref="Backend"/> for the Raylib audio stream.</summary>
    public const string RaylibBackend = "Raylib";

    /// <summary>Value of <see cref="Backend"/> while nothing plays.</summary>
    public const string NoBackend = "none";

    /// <summary>The environment variable that picks the sound path: auto (the default), pulse or raylib.</summary>
    public const string ChoiceVariable = "TESSARO_AUDIO";

    // Raylib's pan law, 0.5 * p * (3 - p * p), at the centre p = 0.5.
    private const float CentrePanGain = 0.6875f;

    private static volatile Mixer? mixer;
    private static AudioStream stream;
    private static PulseOutput? pulse;
    private static bool open;
    private static string backend = NoBackend;
    private static long callbacks;
    private static long framesRendered;
    private static int largestRequest;

    /// <summary>True while the device is open and the mixer is feeding it.</summary>
    public static bool IsOpen => open && pulse is not { Failed: true };

    /// <summary>The sound path in use: <see cref="PulseBackend"/>, <see cref="RaylibBackend"/> or <see cref="NoBackend"/>.</summary>
    public static string Backend => backend;

    /// <summary>
    /// The sound server's estimate, in microseconds, of how long a sample written now waits before it
    /// is played; -1 where the path in use cannot tell (Raylib) or nothing is open.
    /// </summary>
    public static long ServerLatencyMicroseconds => pulse?.LatencyMicroseconds() ?? -1;

    /// <summary>The mixer feeding the device, or null when closed.</summary>
    public static Mixer? Mixer => mixer;

    /// <summary>
    /// Callbacks run, frames rendered and the largest single request since the device was last
    /// opened, for measurements; on the PulseAudio path a callback is one period written to the server.
    /// </summary>
    internal static (long Callbacks, long Frames, int Largest) Stats => pulse is { } p
        ? (p.Writes, p.Frames, p.PeriodFrames)
        : (Interlocked.Read(ref callbacks), Interlocked.Read(ref framesRendered), Volatile.Read(ref largestRequest));

    /// <summary>
    /// Waits until the device is taking sound at its pace, beyond the periods that fill its buffer
    /// at the start (a sound server may take a moment, here up to two seconds, before it first
    /// plays a new stream). False when the time ran out or nothing is open. For measurements and tests.
    /// </summary>
    internal static bool WaitUntilPlaying(TimeSpan timeout)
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
    /// Opens the default audio device and returns the mixer that plays into it. When there is no
    /// device (no sound server), writes one line to <paramref name="errors"/> and returns the silent
    /// output, so the app runs on without sound. Call on the main thread; no window is needed.
    /// </summary>
    public static IAudioOutput Open(TextWriter errors) => Open(errors, Environment.GetEnvironmentVariable(ChoiceVariable));

    /// <summary>As <see cref="Open(TextWriter)"/>, with the sound path chosen by <paramref name="choice"/> (auto, pulse or raylib).</summary>
    internal static IAudioOutput Open(TextWriter errors, string? choice)
    {
        if (open && mixer != null)
            return mixer;
        bool tryPulse = true;
        switch (choice?.Trim().ToLowerInvariant())
        {
            case null or "" or "auto" or "pulse" or "pulseaudio":
                break;
            case "raylib":
                tryPulse = false;
                break;
            default:
                errors.WriteLine($"Tessaro: {ChoiceVariable}={choice} is not a sound path (use auto, pulse or raylib); choosing automatically.");
                break;
        }
        string pulseFailure = "";
        if (tryPulse)
        {
            var m = new Mixer(DeviceRate);
            pulseFailure = OpenPulse(m);
            if (pulseFailure == "")
                return m;
        }
        return OpenRaylib(errors, pulseFailure);
    }

    // Returns "" when the stream is playing, else why not, in a few words.
    private static string OpenPulse(Mixer m)
    {
        try
        {
            var p = PulseOutput.TryOpen(m, PeriodFrames, out string error);
            if (p == null)
                return "PulseAudio: " + error;
            mixer = m;
            pulse = p;
            backend = PulseBackend;
            open = true;
            // Short garbage-collection pauses matter more here than throughput: a long pause of the
            // audio thread would be heard as a dropout.
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            return "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "PulseAudio: libpulse-simple is not installed";
        }
    }

    private static unsafe IAudioOutput OpenRaylib(TextWriter errors, string pulseFailure)
    {
        string tried = pulseFailure == "" ? "" : pulseFailure + "; ";
        try
        {
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                errors.WriteLine($"Tessaro: no audio device could be opened ({tried}is a sound server running?); playing without sound.");
                return SilentAudioOutput.Instance;
            }
            Raylib.SetAudioStreamBufferSizeDefault(PeriodFrames);
            var m = new Mixer(DeviceRate);
            Interlocked.Exchange(ref callbacks, 0);
            Interlocked.Exchange(ref framesRendered, 0);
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
    public static void Close()
    {
        if (!open)
            return;
        open = false;
        if (pulse is { } p)
        {
            p.Close();
            // The figures stay readable after closing, as the Raylib path's do.
            Interlocked.Exchange(ref callbacks, p.Writes);
            Interlocked.Exchange(ref framesRendered, p.Frames);
            Volatile.Write(ref largestRequest, p.PeriodFrames);
            pulse = null;
        }
        else
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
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
        var m = mixer;
        if (m == null)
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
        Interlocked.Increment(ref callbacks);
        Interlocked.Add(ref framesRendered, frames);
        if ((int)frames > largestRequest)
            largestRequest = (int)frames;
    }
}
