using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Engine.Audio;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// The sound device: a Raylib audio stream at the device rate, stereo 32-bit float, whose
/// callback runs on the device's own thread and asks the <see cref="Mixer"/> for each block.
/// </summary>
public static class DesktopAudio
{
    /// <summary>Frames per second of the stream and the mixer.</summary>
    public const int DeviceRate = 48000;

    /// <summary>Frames per stream buffer that Raylib is asked for.</summary>
    public const int PeriodFrames = 256;

    private static volatile Mixer? mixer;
    private static AudioStream stream;
    private static bool open;
    private static long callbacks;
    private static long framesRendered;
    private static int largestRequest;

    /// <summary>True while the device is open and the mixer is feeding it.</summary>
    public static bool IsOpen => open;

    /// <summary>The mixer feeding the device, or null when closed.</summary>
    public static Mixer? Mixer => mixer;

    /// <summary>Callbacks run, frames rendered and the largest single request, for measurements.</summary>
    internal static (long Callbacks, long Frames, int Largest) Stats =>
        (Interlocked.Read(ref callbacks), Interlocked.Read(ref framesRendered), Volatile.Read(ref largestRequest));

    /// <summary>
    /// Opens the default audio device and returns the mixer that plays into it. When there is no
    /// device (no sound server), writes one line to <paramref name="errors"/> and returns the silent
    /// output, so the app runs on without sound. Call on the main thread; no window is needed.
    /// </summary>
    public static unsafe IAudioOutput Open(TextWriter errors)
    {
        if (open && mixer != null)
            return mixer;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                errors.WriteLine("Tessaro: no audio device could be opened (is a sound server running?); playing without sound.");
                return SilentAudioOutput.Instance;
            }
            Raylib.SetAudioStreamBufferSizeDefault(PeriodFrames);
            var m = new Mixer(DeviceRate);
            mixer = m;
            stream = Raylib.LoadAudioStream(DeviceRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                mixer = null;
                Raylib.CloseAudioDevice();
                errors.WriteLine("Tessaro: the audio device refused a 48 kHz stereo stream; playing without sound.");
                return SilentAudioOutput.Instance;
            }
            // Short garbage-collection pauses matter more here than throughput: a long pause of the
            // device thread would be heard as a dropout.
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            open = true;
            return m;
        }
        catch (DllNotFoundException e)
        {
            errors.WriteLine($"Tessaro: the audio library could not be loaded ({e.Message}); playing without sound.");
            return SilentAudioOutput.Instance;
        }
    }

    /// <summary>Stops the stream and closes the device; the mixer goes quiet.</summary>
    public static void Close()
    {
        if (!open)
            return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        mixer = null;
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
