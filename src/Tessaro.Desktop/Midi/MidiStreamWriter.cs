using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Midi;
using Tessaro.Desktop.Native;
using static Tessaro.Desktop.Native.Libc;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// Writes MIDI out as raw bytes to a device node (<c>/dev/snd/midiC1D0</c>, <c>/dev/midi1</c>) or a
/// FIFO, on a thread of its own: the main thread only queues each message. The path is opened
/// without waiting, so a FIFO with no reader yet, or a device not plugged in, is tried again every
/// <see cref="RetryInterval"/> until it can be written. When the output goes (the FIFO's reader
/// closes, the device fails) one line says so and it is tried again the same way; once it is back,
/// every note it was sent and never got the end of is sent off first, and what was played while it
/// was gone is dropped whole (a note whose start it never got does not get its end either).
/// <see cref="Close"/> writes what is still queued, within a bounded wait, at the quit.
/// </summary>
internal sealed class MidiStreamWriter : IMidiSink, IDisposable
{
    /// <summary>How often a path that cannot be written yet is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(200);

    // How often an idle output is checked for having gone, so the line comes soon after.
    private const int IdleCheckMs = 250;

    // A FIFO takes a write of up to this many bytes whole or not at all.
    private const int BatchBytes = 4095;

    private readonly string path;
    private readonly MidiDevices devices;
    private readonly TextWriter errors;
    private readonly TextWriter log;
    private readonly ConcurrentQueue<MidiMessage> queue = new();
    private readonly AutoResetEvent signal = new(false);
    // What the output got whole, and what it will have got once the batch being made is written.
    private readonly SentNotes sent = new();
    private readonly SentNotes planned = new();
    private readonly byte[] buffer = new byte[BatchBytes];
    private readonly MidiMessage[] batch = new MidiMessage[BatchBytes / 3];
    private Thread? thread;
    private volatile bool live;
    private volatile bool closing;
    private long closeDeadline;
    private int fd = -1;

    private MidiStreamWriter(string path, MidiDevices devices, TextWriter errors, TextWriter log)
    {
        this.path = path;
        this.devices = devices;
        this.errors = errors;
        this.log = log;
    }

    /// <summary>The device name the Playing page shows for a path while it is connected.</summary>
    public static string DeviceName(string path) => "MIDI output " + path;

    /// <inheritdoc />
    public bool Live => live;

    /// <summary>
    /// Starts writing to <paramref name="path"/>; a path that is missing, or not a character device or
    /// a FIFO, gets one line on <paramref name="errors"/> and nothing starts (null). Its name is in
    /// <paramref name="devices"/> while something takes what is written; <paramref name="log"/> hears
    /// each connection.
    /// </summary>
    public static MidiStreamWriter? Start(string path, MidiDevices devices, TextWriter errors, TextWriter? log = null)
    {
        var kind = RegularFile.TypeOf(path);
        if (kind == FileType.Missing)
        {
            errors.WriteLine($"Tessaro: the MIDI output {path} does not exist; going on without it.");
            return null;
        }
        if (kind is not (FileType.CharacterDevice or FileType.Fifo))
        {
            errors.WriteLine($"Tessaro: the MIDI output {path} is not a MIDI device or a FIFO; going on without it.");
            return null;
        }
        var writer = new MidiStreamWriter(path, devices, errors, log ?? TextWriter.Null);
        writer.thread = WorkerThread.Start("MIDI output " + path, writer.Run, line =>
        {
            writer.live = false;
            devices.Remove(DeviceName(path));
            errors.WriteLine("Tessaro: " + line);
        });
        return writer;
    }

    /// <inheritdoc />
    public void Send(MidiMessage message)
    {
        queue.Enqueue(message);
        signal.Set();
    }

    /// <summary>
    /// Writes what is queued (while the output takes it, for at most <paramref name="wait"/>) and
    /// stops. Returns whether everything queued went out, or had nowhere to go.
    /// </summary>
    public bool Close(TimeSpan wait)
    {
        if (thread == null)
            return true;
        Interlocked.Exchange(ref closeDeadline, Environment.TickCount64 + (long)wait.TotalMilliseconds);
        closing = true;
        signal.Set();
        bool ended = thread.Join(wait + TimeSpan.FromMilliseconds(200));
        thread = null;
        return ended && queue.IsEmpty;
    }

    /// <inheritdoc />
    public void Dispose() => Close(TimeSpan.FromSeconds(1));

    private void Run()
    {
        try
        {
            while (true)
            {
                if (fd < 0)
                {
                    if (closing)
                        return;
                    if (!TryOpen(out bool giveUp))
                    {
                        if (giveUp)
                            return;
                        // Nothing takes what is played meanwhile.
                        while (queue.TryDequeue(out _))
                        {
                        }
                        signal.WaitOne(RetryInterval);
                        continue;
                    }
                    Connected();
                    continue;
                }
                int n = 0;
                while (n < batch.Length && queue.TryDequeue(out var m))
                {
                    if (!planned.Admit(m))
                        continue;
                    planned.Wrote(m);
                    batch[n++] = m;
                }
                if (n > 0)
                {
                    if (!WriteBatch(n, out string? problem))
                        Lost(problem);
                    continue;
                }
                if (closing)
                    return;
                signal.WaitOne(IdleCheckMs);
                if (Gone())
                    Lost(null);
            }
        }
        finally
        {
            if (fd >= 0)
                Libc.Close(fd);
            fd = -1;
            live = false;
        }
    }

    // Opens the path for writing without waiting for a reader. False while it cannot be opened yet;
    // giveUp when it can never be (it is no device or FIFO any more, or may not be written).
    private bool TryOpen(out bool giveUp)
    {
        giveUp = false;
        int f = Open(path, OpenWriteOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (f < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 1 or 13)
            {
                errors.WriteLine($"Tessaro: the MIDI output {path} may not be written ({Marshal.GetPInvokeErrorMessage(errno)}); going on without it.");
                giveUp = true;
            }
            return false;
        }
        // What the path names now, not what it named at the start: a regular file put in its place is not written.
        int type = TypeBits(f);
        if (type is not (TypeFifo or TypeCharacterDevice))
        {
            Libc.Close(f);
            errors.WriteLine($"Tessaro: the MIDI output {path} is not a MIDI device or a FIFO any more; going on without it.");
            giveUp = true;
            return false;
        }
        fd = f;
        return true;
    }

    private void Connected()
    {
        log.WriteLine($"Tessaro: the MIDI output {path} is connected.");
        live = true;
        devices.Add(DeviceName(path), MidiPortDirection.Output);
        if (!sent.Any)
            return;
        // The notes the output was sent before it went, and never got the end of, end now.
        int n = 0;
        sent.Release(m => batch[n++] = m, forget: false);
        planned.Release(_ => { });
        if (!WriteBatch(n, out string? problem))
            Lost(problem);
    }

    private void Lost(string? problem)
    {
        // What was not written whole was never sent.
        planned.CopyFrom(sent);
        Libc.Close(fd);
        fd = -1;
        live = false;
        devices.Remove(DeviceName(path));
        if (closing)
        {
            errors.WriteLine($"Tessaro: the MIDI output {path} took nothing more before the quit ({problem ?? "it went"}); notes sent to it may still sound there.");
            return;
        }
        string why = problem != null ? $" ({problem})" : "";
        errors.WriteLine($"Tessaro: the MIDI output {path} has gone{why}; it is tried again, and its notes are ended when it is back.");
    }

    // True when the output can no longer be written: a FIFO with no reader, a device unplugged.
    private unsafe bool Gone()
    {
        var p = new PollFd { Fd = fd, Events = PollOut };
        if (Poll(&p, 1, 0) < 0)
            return false;
        return (p.Returned & (PollError | PollHangUp | PollInvalid)) != 0;
    }

    // Writes the first n messages of the batch, waiting for room while the output is full. Each
    // message is noted as sent only once all three of its bytes are written, so what an output that
    // fails part way was never sent stays unsent. False when the output failed.
    private unsafe bool WriteBatch(int n, out string? problem)
    {
        problem = null;
        for (int i = 0; i < n; i++)
            batch[i].CopyTo(buffer.AsSpan(i * 3));
        int total = n * 3, done = 0, noted = 0;
        fixed (byte* b = buffer)
        {
            while (done < total)
            {
                nint w = Write(fd, b + done, total - done);
                if (w > 0)
                {
                    done += (int)w;
                    for (; noted < done / 3; noted++)
                        sent.Wrote(batch[noted]);
                    continue;
                }
                int errno = Marshal.GetLastPInvokeError();
                if (w < 0 && errno == Interrupted)
                    continue;
                if (w < 0 && errno == Again)
                {
                    if (WaitForRoom(out problem))
                        continue;
                    return false;
                }
                problem = w < 0 && errno != BrokenPipe ? Marshal.GetPInvokeErrorMessage(errno) : null;
                return false;
            }
        }
        return true;
    }

    // Waits until the output takes more. While the app runs the wait is as long as it takes (only
    // this thread waits); at the close, until the close's deadline. False when it went or the
    // deadline passed (with the problem to tell).
    private unsafe bool WaitForRoom(out string? problem)
    {
        problem = null;
        while (true)
        {
            var p = new PollFd { Fd = fd, Events = PollOut };
            int rc = Poll(&p, 1, 100);
            if (rc > 0)
                return (p.Returned & (PollError | PollHangUp | PollInvalid)) == 0;
            if (closing && Environment.TickCount64 > Interlocked.Read(ref closeDeadline))
            {
                problem = "its reader reads nothing";
                return false;
            }
        }
    }
}
