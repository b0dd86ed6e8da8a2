using System.Runtime.InteropServices;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Midi;
using static Tessaro.Desktop.Midi.AlsaSeqNative;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// The ALSA sequencer client "Tessaro" with one input port. It subscribes itself to every hardware
/// MIDI output present when it opens and, through the sequencer's announce port, to each one
/// plugged in later; anything else can be connected by hand (<c>aconnect</c>). Its events are read
/// on a background thread of its own and posted to the inbox; when a source's port goes, every
/// note it still held is released and its pedal lifted. Opening never blocks or fails the
/// app: without a sequencer it stays silent, and any other failure gets one line.
/// </summary>
internal sealed class AlsaSequencer : IDisposable
{
    /// <summary>The sequencer's device node; without it there is no sequencer to join.</summary>
    public const string DevicePath = "/dev/snd/seq";

    /// <summary>The client's name, as <c>aconnect -l</c> lists it.</summary>
    public const string ClientName = "Tessaro";

    private readonly IntPtr handle;
    private readonly int port;
    private readonly int self;
    private readonly MidiInbox inbox;
    private readonly MidiDevices devices;
    private readonly Dictionary<(int Client, int Port), string> names = new();
    private readonly Dictionary<(int Client, int Port), MidiSourceHolds> holds = new();
    private volatile bool closed;

    private AlsaSequencer(IntPtr handle, int port, MidiInbox inbox, MidiDevices devices)
    {
        this.handle = handle;
        this.port = port;
        this.inbox = inbox;
        this.devices = devices;
        self = snd_seq_client_id(handle);
    }

    /// <summary>The client number the sequencer gave this client.</summary>
    public int ClientId => self;

    /// <summary>Opens the client posting to <paramref name="inbox"/> and naming its sources in <paramref name="devices"/>, or returns null (silently when the machine has no sequencer).</summary>
    public static AlsaSequencer? TryOpen(MidiInbox inbox, MidiDevices devices, TextWriter errors)
    {
        if (!File.Exists(DevicePath))
            return null;
        try
        {
            int rc = snd_seq_open(out var h, "default", OpenInput, 0);
            if (rc < 0)
            {
                errors.WriteLine($"Tessaro: the ALSA sequencer cannot be opened ({Error(rc)}); MIDI keyboards are not connected.");
                return null;
            }
            snd_seq_set_client_name(h, ClientName);
            int p = snd_seq_create_simple_port(h, "Tessaro input", CapWrite | CapSubsWrite, TypeMidiGeneric | TypeApplication | TypePort);
            if (p < 0)
            {
                errors.WriteLine($"Tessaro: the ALSA sequencer gave no input port ({Error(p)}); MIDI keyboards are not connected.");
                snd_seq_close(h);
                return null;
            }
            var seq = new AlsaSequencer(h, p, inbox, devices);
            snd_seq_connect_from(h, p, ClientSystem, PortSystemAnnounce);
            seq.ConnectPresent();
            WorkerThread.Start("ALSA sequencer", seq.Run, line => errors.WriteLine("Tessaro: " + line));
            return seq;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errors.WriteLine("Tessaro: libasound.so.2 is not installed (apt-get install libasound2); MIDI keyboards are not connected.");
            return null;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // The reader may be waiting inside the library; the client goes with the process, and
        // closing the handle under the waiting thread would be unsafe.
        closed = true;
    }

    private static string Error(int rc) => Marshal.PtrToStringUTF8(snd_strerror(rc)) ?? rc.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void ConnectPresent()
    {
        snd_seq_client_info_malloc(out var client);
        snd_seq_port_info_malloc(out var info);
        try
        {
            snd_seq_client_info_set_client(client, -1);
            while (snd_seq_query_next_client(handle, client) >= 0)
            {
                int c = snd_seq_client_info_get_client(client);
                snd_seq_port_info_set_client(info, c);
                snd_seq_port_info_set_port(info, -1);
                while (snd_seq_query_next_port(handle, info) >= 0)
                    Consider(c, info);
            }
        }
        finally
        {
            snd_seq_port_info_free(info);
            snd_seq_client_info_free(client);
        }
    }

    // A hardware port that others may read from and subscribe to is a MIDI keyboard's output.
    private void Consider(int client, IntPtr info)
    {
        if (client == self || client == ClientSystem)
            return;
        uint caps = snd_seq_port_info_get_capability(info);
        uint type = snd_seq_port_info_get_type(info);
        if ((caps & (CapRead | CapSubsRead)) != (CapRead | CapSubsRead) || (caps & CapNoExport) != 0 || (type & TypeHardware) == 0)
            return;
        int p = snd_seq_port_info_get_port(info);
        if (snd_seq_connect_from(handle, port, client, p) < 0)
            return;
        string name = Marshal.PtrToStringUTF8(snd_seq_port_info_get_name(info)) ?? $"MIDI {client}:{p}";
        names[(client, p)] = name;
        devices.Add(name);
    }

    private void PortStarted(int client, int p)
    {
        snd_seq_port_info_malloc(out var info);
        try
        {
            if (snd_seq_get_any_port_info(handle, client, p, info) >= 0)
                Consider(client, info);
        }
        finally
        {
            snd_seq_port_info_free(info);
        }
    }

    private void Post((int Client, int Port) from, MidiEvent e)
    {
        if (!holds.TryGetValue(from, out var held))
            holds[from] = held = new MidiSourceHolds();
        held.Note(e);
        inbox.Post(e);
    }

    private unsafe void Run()
    {
        while (!closed)
        {
            int rc = snd_seq_event_input(handle, out var ev);
            if (rc < 0)
            {
                if (rc == -28) // ENOSPC: the input overran; what follows is still good
                    continue;
                return;
            }
            if (ev == IntPtr.Zero)
                continue;
            byte* e = (byte*)ev;
            byte* d = e + DataOffset;
            var from = (e[SourceClientOffset], e[SourceClientOffset + 1]);
            switch (e[0])
            {
                case EventNoteOn:
                    Post(from, d[2] == 0
                        ? new MidiEvent(MidiEventKind.NoteOff, d[0] & 15, d[1], 0)
                        : new MidiEvent(MidiEventKind.NoteOn, d[0] & 15, d[1], d[2]));
                    break;
                case EventNoteOff:
                    Post(from, new MidiEvent(MidiEventKind.NoteOff, d[0] & 15, d[1], d[3]));
                    break;
                case EventController:
                {
                    uint param = *(uint*)(d + 4);
                    int value = *(int*)(d + 8);
                    if (param == 64)
                        Post(from, new MidiEvent(MidiEventKind.Sustain, d[0] & 15, 0, value));
                    else if (param == 120)
                        Post(from, new MidiEvent(MidiEventKind.AllSoundOff, d[0] & 15, 0, 0));
                    else if (param >= 123 && param <= 127)
                        Post(from, new MidiEvent(MidiEventKind.AllNotesOff, d[0] & 15, 0, 0));
                    break;
                }
                case EventPortStart:
                    PortStarted(d[0], d[1]);
                    break;
                case EventPortExit:
                    // A keyboard unplugged mid-note lets go of what it held.
                    if (holds.Remove((d[0], d[1]), out var held))
                        held.Release(inbox.Post);
                    if (names.Remove((d[0], d[1]), out var gone))
                        devices.Remove(gone);
                    break;
            }
        }
    }
}
