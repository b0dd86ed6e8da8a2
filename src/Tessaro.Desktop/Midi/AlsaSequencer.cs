using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;
using Tessaro.Engine;
using Tessaro.Midi;
using static Tessaro.Desktop.Native.LibAsound;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// The ALSA sequencer client "Tessaro" with an input port and an output port ("out", which tools
/// list as Tessaro:out). It keeps the list of every other port it could listen to or play into,
/// through the sequencer's announce port, as ports come and go and connections are made (by the
/// Playing page or by hand with <c>aconnect</c>). It connects itself to every hardware MIDI keyboard
/// unless the player disconnected it before, and to every port the player connected before, when it
/// opens and as each is plugged in; a port that goes while connected is connected again when it
/// comes back in the same run. All of it runs on a thread of its own, which sleeps until the
/// sequencer or the main thread has something for it: input events are posted to the inbox (when a
/// source goes or is disconnected, every note it still held is released and its pedal lifted),
/// MIDI out's messages are sent to every port connected to the output, and an output disconnected
/// or come back is first sent the end of every note sounding. Opening never blocks or fails the
/// app: without a sequencer it stays silent, and any other failure gets one line.
/// </summary>
internal sealed class AlsaSequencer : IMidiPorts, IDisposable
{
    /// <summary>The sequencer's device node; without it there is no sequencer to join.</summary>
    public const string DevicePath = "/dev/snd/seq";

    /// <summary>The client's name, as <c>aconnect -l</c> lists it.</summary>
    public const string ClientName = "Tessaro";

    /// <summary>The input port's name.</summary>
    public const string InputPortName = "Tessaro input";

    /// <summary>The output port's name: with the client's, "Tessaro:out".</summary>
    public const string OutputPortName = "out";

    private readonly IntPtr handle;
    private readonly int inPort, outPort;
    private readonly int self;
    private readonly int wakeFd;
    private readonly MidiInbox inbox;
    private readonly Action? changed;
    private readonly TextWriter errors;
    private readonly SequencerOutput output;
    private readonly ConcurrentQueue<(bool Connect, string Name, MidiPortDirection Direction)> commands = new();
    private readonly Dictionary<(int Client, int Port), PortState> known = new();
    private readonly Dictionary<(int Client, int Port), MidiSourceHolds> holds = new();
    private readonly HashSet<(int Client, int Port)> cutOff = new();
    private readonly MidiAutoConnect auto;
    private readonly SentNotes sent = new();
    private MidiMessage unsent;
    private volatile bool holding;
    private volatile MidiPort[] ports = Array.Empty<MidiPort>();
    private volatile bool closed;
    private Thread? thread;

    private AlsaSequencer(IntPtr handle, int inPort, int outPort, int wakeFd, MidiInbox inbox, MidiPortMemory memory, Action? changed, TextWriter errors)
    {
        this.handle = handle;
        this.inPort = inPort;
        this.outPort = outPort;
        this.wakeFd = wakeFd;
        this.inbox = inbox;
        auto = new MidiAutoConnect(memory);
        this.changed = changed;
        this.errors = errors;
        self = snd_seq_client_id(handle);
        output = new SequencerOutput(Wake);
    }

    /// <summary>The client number the sequencer gave this client.</summary>
    public int ClientId => self;

    /// <summary>The output port's number within the client.</summary>
    public int OutputPort => outPort;

    /// <summary>MIDI out's way into the output port.</summary>
    public IMidiSink Output => output;

    /// <inheritdoc />
    public IReadOnlyList<MidiPort> Ports => ports;

    /// <summary>
    /// Opens the client posting to <paramref name="inbox"/>, connecting as <paramref name="memory"/>
    /// remembers and calling <paramref name="changed"/> (from its thread) whenever its list of
    /// ports changes; returns null (silently when the machine has no sequencer).
    /// </summary>
    public static AlsaSequencer? TryOpen(MidiInbox inbox, MidiPortMemory? memory, TextWriter errors, Action? changed = null)
    {
        if (!File.Exists(DevicePath))
            return null;
        try
        {
            int rc = snd_seq_open(out var h, "default", OpenDuplex, ModeNonBlocking);
            if (rc < 0)
            {
                errors.WriteLine($"Tessaro: the ALSA sequencer cannot be opened ({Error(rc)}); MIDI keyboards are not connected.");
                return null;
            }
            snd_seq_set_client_name(h, ClientName);
            int pin = snd_seq_create_simple_port(h, InputPortName, CapWrite | CapSubsWrite, TypeMidiGeneric | TypeApplication | TypePort);
            int pout = snd_seq_create_simple_port(h, OutputPortName, CapRead | CapSubsRead, TypeMidiGeneric | TypeApplication | TypePort);
            int wake = Libc.EventFd(0, Libc.EventFdNonBlocking | Libc.EventFdCloseOnExec);
            if (pin < 0 || pout < 0 || wake < 0)
            {
                errors.WriteLine($"Tessaro: the ALSA sequencer gave no ports ({Error(Math.Min(pin, pout))}); MIDI keyboards are not connected.");
                if (wake >= 0)
                    Libc.Close(wake);
                snd_seq_close(h);
                return null;
            }
            var seq = new AlsaSequencer(h, pin, pout, wake, inbox, memory ?? MidiPortMemory.ForRun(), changed, errors);
            snd_seq_connect_from(h, pin, ClientSystem, PortSystemAnnounce);
            seq.thread = WorkerThread.Start("ALSA sequencer", seq.Run, line => errors.WriteLine("Tessaro: " + line));
            return seq;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errors.WriteLine("Tessaro: libasound.so.2 is not installed (apt-get install libasound2); MIDI keyboards are not connected.");
            return null;
        }
    }

    /// <inheritdoc />
    public void Connect(string name, MidiPortDirection direction)
    {
        commands.Enqueue((true, name, direction));
        Wake();
    }

    /// <inheritdoc />
    public void Disconnect(string name, MidiPortDirection direction)
    {
        commands.Enqueue((false, name, direction));
        Wake();
    }

    /// <summary>Waits until MIDI out's messages queued so far are sent or <paramref name="timeout"/> passed; returns whether they are.</summary>
    public bool FlushOutput(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (output.Waiting || holding)
        {
            if (closed || DateTime.UtcNow >= deadline)
                return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (closed)
            return;
        closed = true;
        Wake();
        thread?.Join(TimeSpan.FromSeconds(1));
    }

    private static string Error(int rc) => Marshal.PtrToStringUTF8(snd_strerror(rc)) ?? rc.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Any thread: the sequencer's thread wakes from its poll.
    private unsafe void Wake()
    {
        ulong one = 1;
        Libc.Write(wakeFd, (byte*)&one, 8);
    }

    private unsafe void Run()
    {
        try
        {
            ConnectPresent();
            int n = Math.Max(1, snd_seq_poll_descriptors_count(handle, Libc.PollIn | Libc.PollOut));
            var fds = new Libc.PollFd[n + 1];
            while (!closed)
            {
                short events = (short)(Libc.PollIn | (holding ? Libc.PollOut : 0));
                fixed (Libc.PollFd* p = fds)
                {
                    int got = snd_seq_poll_descriptors(handle, p, (uint)n, events);
                    for (int i = got; i < n; i++)
                        p[i] = new Libc.PollFd { Fd = -1 };
                    p[n] = new Libc.PollFd { Fd = wakeFd, Events = Libc.PollIn };
                    Libc.Poll(p, (nuint)(n + 1), -1);
                    if ((p[n].Returned & Libc.PollIn) != 0)
                    {
                        ulong count;
                        Libc.Read(wakeFd, (byte*)&count, 8);
                    }
                }
                RunCommands();
                if (!SendQueued())
                    return;
                if (!ReadEvents())
                    return;
            }
        }
        finally
        {
            output.SetLive(false);
            // The wake-up counter stays open: another thread may still wake it, and a number
            // closed here could be given to another file meanwhile.
            snd_seq_close(handle);
        }
    }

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
                if (c == self || c == ClientSystem)
                    continue;
                string clientName = Marshal.PtrToStringUTF8(snd_seq_client_info_get_name(client)) ?? $"Client {c}";
                snd_seq_port_info_set_client(info, c);
                snd_seq_port_info_set_port(info, -1);
                while (snd_seq_query_next_port(handle, info) >= 0)
                    Appeared(c, clientName, info);
            }
        }
        finally
        {
            snd_seq_port_info_free(info);
            snd_seq_client_info_free(client);
        }
        Publish();
    }

    // A port came (or was there at the start): listed if the app can listen to it or play into it,
    // and connected if the player wants it.
    private void Appeared(int client, string clientName, IntPtr info)
    {
        uint caps = snd_seq_port_info_get_capability(info);
        uint type = snd_seq_port_info_get_type(info);
        if ((caps & CapNoExport) != 0)
            return;
        bool source = (caps & (CapRead | CapSubsRead)) == (CapRead | CapSubsRead);
        bool sink = (caps & (CapWrite | CapSubsWrite)) == (CapWrite | CapSubsWrite);
        if (!source && !sink)
            return;
        int p = snd_seq_port_info_get_port(info);
        string portName = Marshal.PtrToStringUTF8(snd_seq_port_info_get_name(info)) ?? $"Port {p}";
        var state = new PortState(MidiPort.NameOf(clientName, portName), source, sink, (type & TypeHardware) != 0);
        known[(client, p)] = state;
        if (source && auto.Wanted(state.Name, MidiPortDirection.Input, state.Hardware))
            ConnectInput((client, p), state);
        if (sink && auto.Wanted(state.Name, MidiPortDirection.Output, state.Hardware))
            ConnectOutput((client, p), state);
    }

    private void PortStarted(int client, int p)
    {
        snd_seq_client_info_malloc(out var cinfo);
        snd_seq_port_info_malloc(out var info);
        try
        {
            if (snd_seq_get_any_client_info(handle, client, cinfo) < 0 || snd_seq_get_any_port_info(handle, client, p, info) < 0)
                return;
            string clientName = Marshal.PtrToStringUTF8(snd_seq_client_info_get_name(cinfo)) ?? $"Client {client}";
            if (known.Remove((client, p), out var was))
            {
                // A port that changes keeps its connections; only a new name is weighed again.
                Appeared(client, clientName, info);
                if (known.TryGetValue((client, p), out var now))
                {
                    now.InputConnected = was.InputConnected && now.Source;
                    now.OutputConnected = was.OutputConnected && now.Sink;
                }
            }
            else
            {
                Appeared(client, clientName, info);
            }
        }
        finally
        {
            snd_seq_port_info_free(info);
            snd_seq_client_info_free(cinfo);
        }
        UpdateLive();
        Publish();
    }

    private void PortExited((int Client, int Port) at)
    {
        // A keyboard unplugged mid-note lets go of what it held.
        if (holds.Remove(at, out var held))
            held.Release(inbox.Post);
        cutOff.Remove(at);
        if (!known.Remove(at, out var port))
            return;
        if (port.InputConnected)
            auto.Went(port.Name, MidiPortDirection.Input);
        if (port.OutputConnected)
        {
            auto.Went(port.Name, MidiPortDirection.Output);
            errors.WriteLine($"Tessaro: the MIDI output {port.Name} has gone; it is connected again when it comes back.");
        }
        UpdateLive();
        Publish();
    }

    private void ConnectInput((int Client, int Port) at, PortState port)
    {
        if (snd_seq_connect_from(handle, inPort, at.Client, at.Port) < 0 && !port.InputConnected)
            return;
        port.InputConnected = true;
        cutOff.Remove(at);
        auto.Settled(port.Name, MidiPortDirection.Input);
    }

    private void ConnectOutput((int Client, int Port) at, PortState port)
    {
        if (snd_seq_connect_to(handle, outPort, at.Client, at.Port) < 0 && !port.OutputConnected)
            return;
        port.OutputConnected = true;
        bool back = auto.Settled(port.Name, MidiPortDirection.Output);
        // Notes that sounded when it went, and still sound for the others, end there too.
        if (back)
            sent.Release(m => SendTo(m, at), forget: false);
        UpdateLive();
    }

    private void RunCommands()
    {
        bool any = false;
        while (commands.TryDequeue(out var c))
        {
            any = true;
            var at = Find(c.Name, c.Direction);
            if (at is not { } address)
                continue;
            var port = known[address];
            auto.Settled(port.Name, c.Direction);
            if (c.Direction == MidiPortDirection.Input)
            {
                if (c.Connect)
                {
                    ConnectInput(address, port);
                }
                else
                {
                    snd_seq_disconnect_from(handle, inPort, address.Client, address.Port);
                    port.InputConnected = false;
                    // What it still sends before the sequencer takes the disconnection in is not played.
                    cutOff.Add(address);
                    if (holds.Remove(address, out var held))
                        held.Release(inbox.Post);
                }
            }
            else if (c.Connect)
            {
                ConnectOutput(address, port);
            }
            else
            {
                // A synthesizer let go is first sent the end of every note sounding, so none hangs there.
                sent.Release(m => SendTo(m, address), forget: false);
                snd_seq_disconnect_to(handle, outPort, address.Client, address.Port);
                port.OutputConnected = false;
                UpdateLive();
            }
        }
        if (any)
            Publish();
    }

    private (int Client, int Port)? Find(string name, MidiPortDirection direction)
    {
        foreach (var (at, port) in known)
        {
            if (port.Name == name && (direction == MidiPortDirection.Input ? port.Source : port.Sink))
                return at;
        }
        return null;
    }

    // Sends MIDI out's messages to every port connected to the output. False when the sequencer failed.
    private bool SendQueued()
    {
        while (true)
        {
            MidiMessage m;
            if (holding)
                m = unsent;
            else if (!output.TryTake(out m))
                return true;
            holding = false;
            if (!sent.Admit(m))
                continue;
            int rc = Send(m, (AddressSubscribers, AddressUnknown));
            if (rc == Again)
            {
                // The sequencer's pool is full: the poll waits for room.
                unsent = m;
                holding = true;
                return true;
            }
            if (rc < 0 && rc != Interrupted)
            {
                errors.WriteLine($"Tessaro: the ALSA sequencer takes no more MIDI out ({Error(rc)}); notes are no longer sent to Tessaro:out.");
                return false;
            }
            sent.Wrote(m);
        }
    }

    private void SendTo(MidiMessage m, (int Client, int Port) to) => Send(m, ((byte)to.Client, (byte)to.Port));

    private unsafe int Send(MidiMessage m, (byte Client, byte Port) to)
    {
        byte* ev = stackalloc byte[EventSize];
        new Span<byte>(ev, EventSize).Clear();
        byte* d = ev + DataOffset;
        d[0] = (byte)m.Channel;
        if ((m.Status & 0xF0) == MidiMessage.ControlKind)
        {
            ev[0] = EventController;
            *(uint*)(d + 4) = m.Data1;
            *(int*)(d + 8) = m.Data2;
        }
        else
        {
            ev[0] = m.IsNoteOn ? EventNoteOn : EventNoteOff;
            d[1] = m.Data1;
            d[2] = m.IsNoteOn ? m.Data2 : (byte)0;
        }
        ev[3] = QueueDirect;
        ev[SourceClientOffset + 1] = (byte)outPort;
        ev[SourceClientOffset + 2] = to.Client;
        ev[SourceClientOffset + 3] = to.Port;
        return snd_seq_event_output_direct(handle, ev);
    }

    private void UpdateLive()
    {
        bool any = false;
        foreach (var port in known.Values)
            any |= port.OutputConnected;
        output.SetLive(any);
    }

    private void Publish()
    {
        var list = new List<MidiPort>();
        foreach (var port in known.Values)
        {
            if (port.Source)
                list.Add(new MidiPort(port.Name, MidiPortDirection.Input, port.InputConnected));
            if (port.Sink)
                list.Add(new MidiPort(port.Name, MidiPortDirection.Output, port.OutputConnected));
        }
        ports = list.ToArray();
        changed?.Invoke();
    }

    private void Post((int Client, int Port) from, MidiEvent e)
    {
        if (cutOff.Contains(from))
            return;
        if (!holds.TryGetValue(from, out var held))
            holds[from] = held = new MidiSourceHolds();
        held.Note(e);
        inbox.Post(e);
    }

    // Takes every event waiting. False when the sequencer failed.
    private unsafe bool ReadEvents()
    {
        while (!closed)
        {
            int rc = snd_seq_event_input(handle, out var ev);
            if (rc == Again)
                return true;
            if (rc < 0)
            {
                if (rc == NoSpace || rc == Interrupted) // the input overran; what follows is still good
                    continue;
                return false;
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
                case EventPortChange:
                    if (d[0] != self && d[0] != ClientSystem)
                        PortStarted(d[0], d[1]);
                    break;
                case EventPortExit:
                    PortExited((d[0], d[1]));
                    break;
                case EventPortSubscribed:
                case EventPortUnsubscribed:
                    Subscription((d[0], d[1]), (d[2], d[3]), e[0] == EventPortSubscribed);
                    break;
            }
        }
        return true;
    }

    // A connection made or broken, by the app or by hand: the list shows it.
    private void Subscription((int Client, int Port) sender, (int Client, int Port) dest, bool made)
    {
        if (dest == (self, inPort) && known.TryGetValue(sender, out var source))
        {
            source.InputConnected = made;
            if (made)
                cutOff.Remove(sender);
        }
        else if (sender == (self, outPort) && known.TryGetValue(dest, out var sink))
        {
            sink.OutputConnected = made;
        }
        else
        {
            return;
        }
        UpdateLive();
        Publish();
    }

    // What the client knows of another client's port.
    private sealed class PortState(string name, bool source, bool sink, bool hardware)
    {
        public string Name { get; } = name;

        public bool Source { get; } = source;

        public bool Sink { get; } = sink;

        public bool Hardware { get; } = hardware;

        public bool InputConnected { get; set; }

        public bool OutputConnected { get; set; }
    }
}
