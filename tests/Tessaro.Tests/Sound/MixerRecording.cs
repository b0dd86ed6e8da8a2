using System.Diagnostics;
using Tessaro.Desktop.Audio;
using Tessaro.Engine.Audio;

namespace Tessaro.Tests.Sound;

/// <summary>
/// Records what a mixer plays to the sound device through its own tap, as mono floats at the
/// mixer's rate: the sound exactly as the app made it, block after block as the device asked for
/// it. Where a test is about the app's sound (its level, its notes' order and length) this is the
/// recording to measure: a sound server that runs dry for a moment on a busy machine puts a gap of
/// silence into what the server plays, but not into this.
/// </summary>
internal sealed class MixerRecording : IDisposable
{
    private readonly Mixer mixer;
    private readonly AudioTap tap;
    private readonly List<float> mono = new();
    private readonly Thread reader;
    private volatile bool stopping;
    private float[]? samples;

    public MixerRecording(Mixer mixer)
    {
        this.mixer = mixer;
        // Ten seconds of stereo: far more than the reader ever falls behind.
        tap = new AudioTap(10 * mixer.SampleRate * 2);
        mixer.Tap = tap;
        reader = new Thread(Read) { IsBackground = true, Name = "mixer recording" };
        reader.Start();
    }

    /// <summary>
    /// Waits until the sound device takes the mixer's sound as fast as it plays, a quarter of a
    /// second of it within a quarter of a second and a little more. A fresh null sink with no
    /// reader takes its first two seconds in one gulp, so a timeline measured before then is not
    /// the one heard. False when it does not within <paramref name="timeout"/>.
    /// </summary>
    public static bool WaitUntilSteady(DesktopAudio sound, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var seen = new Queue<(double At, long Frames)>();
        while (clock.Elapsed < timeout)
        {
            double now = clock.Elapsed.TotalSeconds;
            long frames = sound.Stats.Frames;
            seen.Enqueue((now, frames));
            while (seen.Count > 1 && now - seen.Peek().At > 0.3)
                seen.Dequeue();
            var first = seen.Peek();
            if (now - first.At >= 0.25 && frames - first.Frames >= 0.25 * DesktopAudio.DeviceRate)
                return true;
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>Stops recording and returns what the mixer played; fails if the tap overflowed.</summary>
    public float[] Stop()
    {
        if (samples != null)
            return samples;
        mixer.Tap = null;
        stopping = true;
        reader.Join();
        Assert.True(tap.Dropped == 0, $"the recording missed {tap.Dropped} samples");
        return samples = mono.ToArray();
    }

    public void Dispose() => Stop();

    private void Read()
    {
        var buffer = new float[8192];
        float odd = 0f;
        bool half = false;
        while (true)
        {
            bool last = stopping;
            int n;
            while ((n = tap.Read(buffer)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    if (half)
                        mono.Add(0.5f * (odd + buffer[i]));
                    else
                        odd = buffer[i];
                    half = !half;
                }
            }
            if (last)
                return;
            Thread.Sleep(10);
        }
    }
}
