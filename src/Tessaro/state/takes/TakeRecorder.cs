using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tessaro.State.Takes;

/// <summary>
/// Records a take while the app plays. The note player tells the recorder of every key going
/// down and up, of the pedal and of the sound in use (<see cref="Current"/>); those calls only
/// put the event in a queue. A writer thread of its own takes the events from the queue and keeps
/// the file on disk a complete MIDI file of everything so far: written aside and renamed over the
/// take at most half a second after anything new, so a crash or a power cut loses at most that.
/// The main thread never waits on the disk.
/// </summary>
public sealed class TakeRecorder
{
    /// <summary>How long the writer lets new events gather before it writes, in milliseconds.</summary>
    public const int WriteEveryMilliseconds = 500;

    private static volatile TakeRecorder? current;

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
    private volatile bool stopping;
    private volatile int writes;
    private string? failure;

    private TakeRecorder(string path, int instrument, int hall, Action<string> report)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.report = report;
        firstInstrument = this.instrument = instrument;
        firstHall = this.hall = hall;
        startStamp = Stopwatch.GetTimestamp();
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Take writer", Priority = ThreadPriority.BelowNormal };
        writer.Start();
    }

    /// <summary>The take being recorded now, or null.</summary>
    public static TakeRecorder? Current => current;

    /// <summary>Where the take is written.</summary>
    public string Path { get; }

    /// <summary>Seconds since the take began.</summary>
    public double Elapsed => Stopwatch.GetElapsedTime(startStamp).TotalSeconds;

    /// <summary>How many times the file has been written so far.</summary>
    public int Writes => writes;

    /// <summary>True once the recording is stopped and its last write made (or given up).</summary>
    public bool Finished => !writer.IsAlive;

    /// <summary>
    /// Begins a take into <paramref name="path"/> with the instrument and reverberation in use,
    /// ending the one recorded before. <paramref name="report"/> hears, in one sentence, when the
    /// file cannot be written (and once more when it can again).
    /// </summary>
    public static TakeRecorder Start(string path, int instrument, int hall, Action<string> report)
    {
        current?.Stop();
        var r = new TakeRecorder(path, instrument, hall, report);
        current = r;
        return r;
    }

    /// <summary>Ends the take: the writer writes it a last time and stops. Does not wait for the disk.</summary>
    public void Stop()
    {
        if (current == this)
            current = null;
        stopping = true;
        wake.Set();
    }

    /// <summary>Waits for the last write after <see cref="Stop"/>; for the app's quit and for tests.</summary>
    public bool WaitFinished(TimeSpan timeout) => writer.Join(timeout);

    /// <summary>A key (0 to 87) went down at <paramref name="velocity"/>, with the sound in use.</summary>
    public void Press(int key, int velocity, int instrumentNow, int hallNow)
    {
        double t = Elapsed;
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

    /// <summary>A key (0 to 87) came up.</summary>
    public void Release(int key) => queue.Enqueue(TakeEvent.Release(Elapsed, key));

    /// <summary>The sustain pedal went down or came up.</summary>
    public void Pedal(bool down)
    {
        if (down == pedal)
            return;
        pedal = down;
        queue.Enqueue(TakeEvent.Pedal(Elapsed, down));
    }

    private void WriteLoop()
    {
        bool dirty = true; // an empty take is written at once, so the file is there from the start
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
                return;
            wake.WaitOne(WriteEveryMilliseconds);
        }
    }

    private bool Save()
    {
        string dir = System.IO.Path.GetDirectoryName(Path)!;
        string aside = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(Path) + ".part");
        try
        {
            Directory.CreateDirectory(dir);
            var take = new Take(System.IO.Path.GetFileNameWithoutExtension(Path), events, firstInstrument, firstHall);
            using (var file = new FileStream(aside, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                TakeMidi.Write(take, file);
                file.Flush(flushToDisk: true);
            }
            File.Move(aside, Path, overwrite: true);
            writes++;
            if (failure != null)
            {
                failure = null;
                report($"the take {Path} is being written again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(aside);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next write tries again.
            }
            if (failure == null)
            {
                failure = e.Message;
                report($"the take {Path} cannot be written ({e.Message.TrimEnd('.')}); still trying while you play.");
            }
            return false;
        }
    }
}
