using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Keyboard;
using Tessaro.Midi;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// Reads raw MIDI bytes from a device node (<c>/dev/snd/midiC1D0</c>, <c>/dev/midi1</c>) or a FIFO
/// on a background thread of its own, parses them and posts each event to the inbox as it
/// completes. A FIFO is opened again after each writer goes, so another program can play into it
/// any number of times; a device that fails ends the reading with one line. When a writer goes or
/// the device fails, every note it still held is released and its pedal lifted. A source that
/// pours out bytes is read at a bounded pace (<see cref="ReadPace"/>). Nothing here ever blocks
/// the main thread or the app's exit.
/// </summary>
internal sealed class MidiStreamReader
{
    private readonly string path;
    private readonly bool fifo;
    private readonly MidiInbox inbox;
    private readonly MidiDevices devices;
    private readonly TextWriter errors;

    private MidiStreamReader(string path, bool fifo, MidiInbox inbox, MidiDevices devices, TextWriter errors)
    {
        this.path = path;
        this.fifo = fifo;
        this.inbox = inbox;
        this.devices = devices;
        this.errors = errors;
    }

    /// <summary>The device name the Playing page shows for a path.</summary>
    public static string DeviceName(string path) => "MIDI input " + path;

    /// <summary>
    /// Starts reading <paramref name="path"/>; a path that is missing, or not a character device or
    /// a FIFO, gets one line on <paramref name="errors"/> and nothing starts. Its events go to
    /// <paramref name="inbox"/>, its name to <paramref name="devices"/> while it is read. Returns whether it started.
    /// </summary>
    public static bool Start(string path, MidiInbox inbox, MidiDevices devices, TextWriter errors)
    {
        var kind = RegularFile.TypeOf(path);
        if (kind == FileType.Missing)
        {
            errors.WriteLine($"Tessaro: the MIDI input {path} does not exist; going on without it.");
            return false;
        }
        if (kind is not (FileType.CharacterDevice or FileType.Fifo))
        {
            errors.WriteLine($"Tessaro: the MIDI input {path} is not a MIDI device or a FIFO; going on without it.");
            return false;
        }
        var reader = new MidiStreamReader(path, kind == FileType.Fifo, inbox, devices, errors);
        WorkerThread.Start("MIDI input " + path, reader.Run, line =>
        {
            devices.Remove(DeviceName(path));
            errors.WriteLine("Tessaro: " + line);
        });
        return true;
    }

    private void Run()
    {
        var parser = new MidiParser();
        var holds = new MidiSourceHolds();
        var pace = new ReadPace(() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
        var buffer = new byte[256];
        string name = DeviceName(path);
        while (true)
        {
            try
            {
                // Opening a FIFO waits here, on this thread, until a writer comes.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                devices.Add(name);
                int n;
                while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    long stray = parser.StrayBytes;
                    for (int i = 0; i < n; i++)
                    {
                        if (parser.Feed(buffer[i], out var e))
                        {
                            holds.Note(e);
                            inbox.Post(e);
                        }
                    }
                    double wait = pace.Took(n, parser.StrayBytes - stray < n, out bool report);
                    if (report)
                        errors.WriteLine($"Tessaro: the MIDI input {path} sends bytes but no MIDI messages; it is read slowly until it does.");
                    if (wait > 0)
                        Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A device gone mid-note lets go of what it held, as a FIFO's writer leaving does.
                holds.Release(inbox.Post);
                devices.Remove(name);
                errors.WriteLine($"Tessaro: the MIDI input {path} cannot be read ({e.Message}); going on without it.");
                return;
            }
            holds.Release(inbox.Post);
            if (!fifo)
            {
                devices.Remove(name);
                errors.WriteLine($"Tessaro: the MIDI input {path} has gone; going on without it.");
                return;
            }
            // The writer closed the FIFO: wait for the next one. A message cut in half does not
            // carry into what the next writer sends.
            parser = new MidiParser();
        }
    }
}
