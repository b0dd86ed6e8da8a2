using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;
using Tessaro.Desktop;
using Tessaro.Engine.Storage;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Sound;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The real app on a sound server of the test's own that is killed and started again while the
/// app runs: the app says so once, and notes played on its MIDI input are heard at the new
/// server's sink within a few seconds of its return, at their pitch.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ServerRestartTests : IDisposable
{
    private const int Rate = 48000;
    private const int A4 = 69;
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-restart-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Both of the server's streams: the asynchronous one, and the blocking one it falls back to.
    [WindowAndSoundTheory]
    [InlineData("pulse")]
    [InlineData("simple")]
    public void AfterTheServerIsKilledAndStartedAgainTheAppSaysSoOnceAndIsHeardAgain(string path)
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var prefs = PreferenceFile.Open(data))
            prefs.SetInt(PrefKeys.Privacyfirst, 1);
        // As at any launch after the first: the app's bank cache holds the instruments.
        var library = SoundLibrary.Start(new AppConfig { CacheDir = DataPaths.CacheDir(Environment.GetEnvironmentVariable) }, 0, TextWriter.Null);
        Assert.True(library.WaitForCompletion(TimeSpan.FromSeconds(120)), "the sound bank did not finish rendering");
        library.Dispose();
        string fifo = Path.Combine(dir, "midi");
        Assert.Equal(0, Libc.MkFifo(fifo, 0x180));

        using var server = new OwnSoundServer();
        var lines = new List<string>();
        using var app = StartApp(server, data, fifo, path, lines);
        FileStream? midi = null;
        try
        {
            var opening = Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
            Assert.True(opening.Wait(30_000), "the app did not open its MIDI input");
            midi = opening.Result;
            // The main scene counts its start towards the rate prompt as soon as it starts: its keys now play.
            var clock = Stopwatch.StartNew();
            while (AppDriver.Stored(data, PrefKeys.Pianoratecount) != 1)
            {
                Assert.False(app.HasExited, "the app ended early");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the main scene did not start");
                Thread.Sleep(20);
            }

            float[] before;
            using (var recording = new SinkRecording(server))
            {
                Assert.True(recording.WaitForData(TimeSpan.FromSeconds(10)), "the sink recorder did not start");
                // As many notes as after the return: on a starved machine the stream may take seconds to open.
                Notes(midi, 20);
                before = recording.Stop();
            }
            Assert.True(Onset(before) >= 0, "the app was not heard before the restart");

            server.Kill();
            // Long enough for several attempts to reconnect, which must not each say so.
            Thread.Sleep(2500);
            Assert.False(app.HasExited, "the app ended when the sound server went away");
            server.Start();
            var back = Stopwatch.StartNew();
            float[] after;
            double recordingFrom;
            using (var recording = new SinkRecording(server))
            {
                Assert.True(recording.WaitForData(TimeSpan.FromSeconds(10)), "the sink recorder did not start on the new server");
                recordingFrom = back.Elapsed.TotalSeconds;
                Notes(midi, 20);
                after = recording.Stop();
            }

            int onset = Onset(after);
            Assert.True(onset >= 0, $"nothing was heard in {after.Length / (double)Rate:F1} s after the server came back; the app said: {Said(lines)}");
            double heardAfter = recordingFrom + onset / (double)Rate;
            Assert.True(heardAfter < 5, $"the first note was heard {heardAfter:F1} s after the server came back");
            Assert.True(after.Length >= onset + 4800 + 4800, "the recording ended too soon after the note began");
            Assert.Equal(A4, Pitch.NearestNote(Pitch.Detect(after.AsSpan(onset + 4800, 4800), Rate, 440)));
            string said = Said(lines);
            Assert.True(Count(lines, "went away") == 1, "the loss was not told exactly once: " + said);
            Assert.True(Count(lines, "answers again") == 1, "the return was not told exactly once: " + said);
        }
        finally
        {
            midi?.Dispose();
            if (!app.HasExited)
                AppDriver.Signal(app.Id, 15);
            if (!app.WaitForExit(20_000))
                app.Kill();
        }
    }

    // Notes of A4, 150 ms each, every 300 ms.
    private static void Notes(FileStream midi, int count)
    {
        for (int i = 0; i < count; i++)
        {
            midi.Write(new byte[] { 0x90, A4, 100 });
            midi.Flush();
            Thread.Sleep(150);
            midi.Write(new byte[] { 0x80, A4, 0 });
            midi.Flush();
            Thread.Sleep(150);
        }
        Thread.Sleep(600);
    }

    private static int Onset(float[] samples) => Array.FindIndex(samples, x => Math.Abs(x) > 0.02f);

    private static int Count(List<string> lines, string part)
    {
        lock (lines)
            return lines.Count(l => l.Contains(part, StringComparison.Ordinal));
    }

    private static string Said(List<string> lines)
    {
        lock (lines)
            return string.Join(" | ", lines);
    }

    private static Process StartApp(OwnSoundServer server, string data, string fifo, string path, List<string> lines)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        foreach (var a in new[] { "--data-dir", data, "--offline", "--size", "1280x720", "--midi-in", fifo })
            psi.ArgumentList.Add(a);
        server.Aim(psi);
        psi.Environment["TESSARO_AUDIO"] = path;
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (lines)
                    lines.Add(e.Data);
            }
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }
}
