using Tessaro.Engine;
using Tessaro.Engine.Audio;

namespace Tessaro.Desktop.Recording;

/// <summary>
/// Records the sound as heard into a WAV file while the app runs: the mixer copies every block
/// it renders into a lock-free tap, and a writer thread of its own drains the tap into the file and
/// brings the header up to date twice a second, so the file is a complete WAV file of the sound so
/// far at every moment that matters. The audio thread never waits for the writer or the disk.
/// </summary>
internal sealed class SoundRecording
{
    private const int UpdateMilliseconds = 500;

    private readonly Mixer mixer;
    private readonly AudioTap tap;
    private readonly WavWriter wav;
    private readonly Thread writer;
    private readonly TextWriter errors;
    private volatile bool stopping;

    private SoundRecording(Mixer mixer, WavWriter wav, TextWriter errors, string path)
    {
        this.mixer = mixer;
        this.wav = wav;
        this.errors = errors;
        Path = path;
        // Four seconds of stereo: far more than the writer ever falls behind.
        tap = new AudioTap(4 * mixer.SampleRate * 2);
        mixer.Tap = tap;
        writer = WorkerThread.Start("sound recording", Drain, line => errors.WriteLine("Tessaro: " + line));
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>
    /// Starts recording what <paramref name="output"/> plays into <paramref name="path"/>; null
    /// with one line on <paramref name="errors"/> when there is no sound to record or no file to write.
    /// </summary>
    public static SoundRecording? Start(IAudioOutput output, string path, TextWriter errors)
    {
        if (output is not Mixer mixer)
        {
            errors.WriteLine($"Tessaro: there is no sound device, so no sound can be recorded into {path}.");
            return null;
        }
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            var stream = new FileStream(full, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
            var wav = new WavWriter(stream, mixer.SampleRate, 2);
            wav.UpdateHeader();
            return new SoundRecording(mixer, wav, errors, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Tessaro: the sound cannot be recorded into {path} ({e.Message.TrimEnd('.')}).");
            return null;
        }
    }

    /// <summary>Stops recording, writes what is left and closes the file.</summary>
    public void Stop()
    {
        stopping = true;
        writer.Join(TimeSpan.FromSeconds(5));
        mixer.Tap = null;
    }

    private void Drain()
    {
        var buffer = new float[8192];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool failed = false;
        while (true)
        {
            bool last = stopping;
            try
            {
                int n;
                while ((n = tap.Read(buffer)) > 0)
                {
                    if (!failed)
                        wav.Write(buffer.AsSpan(0, n));
                }
                if (!failed && (last || clock.ElapsedMilliseconds >= UpdateMilliseconds))
                {
                    wav.UpdateHeader();
                    clock.Restart();
                }
                if (last)
                {
                    wav.Dispose();
                    if (tap.Dropped > 0)
                        errors.WriteLine($"Tessaro: the recording {Path} misses {tap.Dropped / 2} frames the disk could not keep up with.");
                    return;
                }
            }
            catch (IOException e)
            {
                if (!failed)
                    errors.WriteLine($"Tessaro: the recording {Path} stops here: {e.Message.TrimEnd('.')}.");
                failed = true;
                if (last)
                    return;
            }
            Thread.Sleep(20);
        }
    }
}
