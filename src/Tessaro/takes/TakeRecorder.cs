using System.Collections.Concurrent;
using System.Diagnostics;
using Tessaro.Engine;
using Tessaro.Engine.Storage;

namespace Tessaro.Takes;

/// <summary>
/// Records a take while the app plays. It is told of every key going down and up, of the pedal
/// and of the sound in use (by <see cref="TakeLibrary"/>, from the note stream); those calls only
/// put the event in a queue. A writer thread of its own takes the events from the queue and keeps
/// the file on disk a complete MIDI file of everything so far: written aside and renamed over the
/// take at most half a second after anything new, so a crash or a power cut loses at most that.
/// The main thread never waits on the disk. A take stopped while its file cannot be written (a full
/// disk, a folder that cannot be written) is kept: the writer tries again every two seconds until
/// it can, and at the quit (<see cref="Finish"/>) writes it into the data folder instead, saying where.
/// </summary>
public sealed class TakeRecorder
{
    /// <summary>How long the writer lets new events gather before it writes, in milliseconds.</summary>
    public const int WriteEveryMilliseconds = 500;

    /// <summary>How often a stopped take that could not be written is tried again, in milliseconds.</summary>
    public const int RetryMilliseconds = 2000;

    /// <summary>The folder inside the data folder that takes are kept in when their own cannot be written at the quit.</summary>
    public const string KeptFolderName = "takes";

    private readonly ConcurrentQueue<TakeEvent> queue = new();
    private readonly List<TakeEvent> events = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread writer;
    private readonly long startStamp;
    private readonly Action<string> report;
    private readonly int firstInstrument;
    private readonly int firstHall;
    private int instrument;
    private int hall;
    private bool pedal;
    private int clickTempo;
    private int clickBeats;
    private readonly ManualResetEventSlim settled = new(false);
    private volatile bool stopping;
    private volatile string? quitFolder;
    private volatile int writes;
    private volatile Take? kept;
    private string? failure;

    private TakeRecorder(string path, int instrument, int hall, Action<string> report)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.report = report;
        firstInstrument = this.instrument = instrument;
        firstHall = this.hall = hall;
        startStamp = Stopwatch.GetTimestamp();
        writer = WorkerThread.Start("take writer", WriteLoop, report, ThreadPriority.BelowNormal);
    }

    /// <summary>Where the take is written.</summary>
    public string Path { get; }

    /// <summary>Seconds since the take began.</summary>
    public double Elapsed => Stopwatch.GetElapsedTime(startStamp).TotalSeconds;

    /// <summary>How many times the file has been written so far.</summary>
    public int Writes => writes;

    /// <summary>True once the recording is stopped and its last write made (or given up).</summary>
    public bool Finished => !writer.IsAlive;

    /// <summary>
    /// The take as recorded, once it is stopped and its file could not be written (it is kept here
    /// while the writer tries again); null while recording and once it is on disk.
    /// </summary>
    public Take? Kept => kept;

    /// <summary>
    /// Begins a take into <paramref name="path"/> with the instrument and reverberation in use.
    /// <paramref name="report"/> hears, in one sentence, when the file cannot be written (and once
    /// more when it can again).
    /// </summary>
    public static TakeRecorder Start(string path, int instrument, int hall, Action<string> report) =>
        new(path, instrument, hall, report);

    /// <summary>Ends the take: the writer writes it a last time and stops. Does not wait for the disk.</summary>
    public void Stop()
    {
        stopping = true;
        wake.Set();
    }

    /// <summary>Waits for the last write after <see cref="Stop"/>; for the app's quit and for tests.</summary>
    public bool WaitFinished(TimeSpan timeout) => writer.Join(timeout);

    /// <summary>
    /// Waits after <see cref="Stop"/> until the first attempt to write the whole take has been made:
    /// then the file holds it, or <see cref="Kept"/> does. False on time-out.
    /// </summary>
    public bool WaitSettled(TimeSpan timeout) => settled.Wait(timeout);

    /// <summary>
    /// At the quit: stops the take if it still records, and asks for one last attempt to write it
    /// if it is not yet on disk; should that fail too, it is written into
    /// <paramref name="dataFolder"/>'s <see cref="KeptFolderName"/> folder instead, with one line to
    /// the report saying where. Does not wait: <see cref="WaitFinished"/> does.
    /// </summary>
    public void BeginFinish(string dataFolder)
    {
        quitFolder = System.IO.Path.Combine(dataFolder, KeptFolderName);
        stopping = true;
        wake.Set();
    }

    /// <summary>As <see cref="BeginFinish"/>, then waits at most <paramref name="timeout"/> for the writer; returns whether it finished.</summary>
    public bool Finish(string dataFolder, TimeSpan timeout)
    {
        BeginFinish(dataFolder);
        return WaitFinished(timeout);
    }

    /// <summary>A key (0 to 87) went down at <paramref name="velocity"/> just now, with the sound in use.</summary>
    public void Press(int key, int velocity, int instrumentNow, int hallNow) =>
        Press(key, velocity, instrumentNow, hallNow, Stopwatch.GetTimestamp());

    /// <summary>A key (0 to 87) went down at <paramref name="velocity"/> at <paramref name="timestamp"/> (the <see cref="Stopwatch"/> clock), with the sound in use.</summary>
    public void Press(int key, int velocity, int instrumentNow, int hallNow, long timestamp)
    {
        double t = At(timestamp);
        if (instrumentNow != instrument && (uint)instrumentNow < 3)
        {
            instrument = instrumentNow;
            queue.Enqueue(new TakeEvent(t, TakeEventKind.Instrument, 0, instrumentNow));
        }
        if (hallNow != hall && (uint)hallNow < 2)
        {
            hall = hallNow;
            queue.Enqueue(new TakeEvent(t, TakeEventKind.Hall, 0, hallNow));
        }
        queue.Enqueue(TakeEvent.Press(t, key, velocity));
    }

    /// <summary>A key (0 to 87) came up just now.</summary>
    public void Release(int key) => Release(key, Stopwatch.GetTimestamp());

    /// <summary>A key (0 to 87) came up at <paramref name="timestamp"/> (the <see cref="Stopwatch"/> clock).</summary>
    public void Release(int key, long timestamp) => queue.Enqueue(TakeEvent.Release(At(timestamp), key));

    /// <summary>The sustain pedal went down or came up just now.</summary>
    public void Pedal(bool down) => Pedal(down, Stopwatch.GetTimestamp());

    /// <summary>The sustain pedal went down or came up at <paramref name="timestamp"/> (the <see cref="Stopwatch"/> clock).</summary>
    public void Pedal(bool down, long timestamp)
    {
        if (down == pedal)
            return;
        pedal = down;
        queue.Enqueue(TakeEvent.Pedal(At(timestamp), down));
    }

    /// <summary>
    /// The metronome clicked at <paramref name="timestamp"/> (the <see cref="Stopwatch"/> clock), beat
    /// <paramref name="beat"/> of a bar of <paramref name="beats"/> at <paramref name="tempo"/> clicks
    /// a minute; a tempo or bar other than the last click's is recorded first, from this click on.
    /// </summary>
    public void Click(int beat, int tempo, int beats, long timestamp)
    {
        double t = At(timestamp);
        if (tempo != clickTempo || beats != clickBeats)
        {
            clickTempo = tempo;
            clickBeats = beats;
            queue.Enqueue(TakeEvent.Tempo(t, tempo, beats));
        }
        queue.Enqueue(TakeEvent.Click(t, beat));
    }

    // Seconds from the start of the take; an event a moment before it counts as at its start.
    private double At(long timestamp) => Math.Max(0.0, Stopwatch.GetElapsedTime(startStamp, timestamp).TotalSeconds);

    private void WriteLoop()
    {
        try
        {
            bool dirty = true; // an empty take is written at once, so the file is there from the start
            bool toldKept = false;
            while (true)
            {
                bool last = stopping;
                while (queue.TryDequeue(out var e))
                {
                    events.Add(e);
                    dirty = true;
                }
                if (dirty || last)
                    dirty = !Save();
                if (last)
                {
                    if (!dirty)
                        return;
                    kept = Whole();
                    settled.Set();
                    if (quitFolder is { } folder)
                    {
                        KeepIn(folder);
                        return;
                    }
                    // Stopped, but not on disk: the take stays here and is tried again.
                    if (!toldKept)
                    {
                        toldKept = true;
                        report($"the take {Path} is kept and written as soon as its folder can be written (at the latest when the app quits).");
                    }
                    wake.WaitOne(RetryMilliseconds);
                    continue;
                }
                wake.WaitOne(WriteEveryMilliseconds);
            }
        }
        finally
        {
            kept = null;
            settled.Set();
        }
    }

    private Take Whole() => new(System.IO.Path.GetFileNameWithoutExtension(Path), events, firstInstrument, firstHall);

    private bool Save()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var take = Whole();
            Write(take, Path);
            writes++;
            TakeFacts.Learn(Path, take);
            if (failure != null)
            {
                failure = null;
                report(stopping ? $"the take {Path} is written." : $"the take {Path} is being written again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failure == null)
            {
                failure = e.Message;
                report($"the take {Path} cannot be written ({e.Message.TrimEnd('.')}); still trying while you play.");
            }
            return false;
        }
    }

    // The last resort at the quit: the take goes into the data folder, under its own name.
    private void KeepIn(string folder)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(Path);
        string target = System.IO.Path.Combine(folder, name + TakeFolder.Extension);
        try
        {
            Directory.CreateDirectory(folder);
            for (int n = 2; File.Exists(target); n++)
                target = System.IO.Path.Combine(folder, $"{name} ({n}){TakeFolder.Extension}");
            Write(Whole(), target);
            report($"the take {Path} could not be written ({failure?.TrimEnd('.')}); it is kept as {target} instead.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"the take {Path} could not be written ({failure?.TrimEnd('.')}), nor kept in {folder} ({e.Message.TrimEnd('.')}); it is lost.");
        }
    }

    // Written aside (a name the takes list passes over), flushed and renamed over the target, so
    // the target is always a whole file.
    private static void Write(Take take, string target) =>
        AtomicFile.Replace(target, file => TakeMidi.Write(take, file), AsideOf(target));

    private static string AsideOf(string target) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(target)!, "." + System.IO.Path.GetFileName(target) + ".part");
}
