using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Native;

/// <summary>
/// The few calls of the ALSA sequencer API (libasound.so.2) that the client uses, and the layout of
/// its event record (snd_seq_event_t, 28 bytes): type, flags, tag, queue, an 8-byte time stamp, the
/// source and destination addresses (client, port), then the data at offset 16: for a note the
/// channel, note, velocity and release velocity; for a controller the channel, then the controller
/// number (an unsigned int at 20) and its value (an int at 24); for a port or a subscription the
/// addresses it names.
/// </summary>
internal static partial class LibAsound
{
    private const string Lib = "libasound.so.2";

    public const int OpenInput = 2, OpenDuplex = 3, ModeNonBlocking = 1;
    public const uint CapRead = 1 << 0, CapWrite = 1 << 1, CapSubsRead = 1 << 5, CapSubsWrite = 1 << 6, CapNoExport = 1 << 7;
    public const uint TypeMidiGeneric = 1 << 1, TypeHardware = 1 << 16, TypePort = 1 << 19, TypeApplication = 1 << 20;
    public const int ClientSystem = 0, PortSystemAnnounce = 1;
    public const byte QueueDirect = 253, AddressSubscribers = 254, AddressUnknown = 253;
    public const int EventSize = 28;
    public const int Again = -11, NoSpace = -28, Interrupted = -4;

    // Event types and the layout of snd_seq_event_t: type, flags, tag, queue, an 8-byte time stamp,
    // the source and destination addresses (client, port), then the data union at offset 16.
    public const byte EventNoteOn = 6, EventNoteOff = 7, EventController = 10, EventPortStart = 63, EventPortExit = 64, EventPortChange = 65,
        EventPortSubscribed = 66, EventPortUnsubscribed = 67;
    public const int SourceClientOffset = 12, DataOffset = 16;

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int snd_seq_open(out IntPtr handle, string name, int streams, int mode);

    [LibraryImport(Lib)]
    public static partial int snd_seq_close(IntPtr handle);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int snd_seq_set_client_name(IntPtr handle, string name);

    [LibraryImport(Lib)]
    public static partial int snd_seq_client_id(IntPtr handle);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int snd_seq_create_simple_port(IntPtr handle, string name, uint caps, uint type);

    [LibraryImport(Lib)]
    public static partial int snd_seq_connect_from(IntPtr handle, int myPort, int srcClient, int srcPort);

    [LibraryImport(Lib)]
    public static partial int snd_seq_connect_to(IntPtr handle, int myPort, int destClient, int destPort);

    [LibraryImport(Lib)]
    public static partial int snd_seq_disconnect_from(IntPtr handle, int myPort, int srcClient, int srcPort);

    [LibraryImport(Lib)]
    public static partial int snd_seq_disconnect_to(IntPtr handle, int myPort, int destClient, int destPort);

    [LibraryImport(Lib)]
    public static partial int snd_seq_event_input(IntPtr handle, out IntPtr ev);

    [LibraryImport(Lib)]
    public static unsafe partial int snd_seq_event_output_direct(IntPtr handle, byte* ev);

    [LibraryImport(Lib)]
    public static partial int snd_seq_poll_descriptors_count(IntPtr handle, short events);

    [LibraryImport(Lib)]
    public static unsafe partial int snd_seq_poll_descriptors(IntPtr handle, Libc.PollFd* fds, uint space, short events);

    [LibraryImport(Lib)]
    public static partial IntPtr snd_seq_client_info_get_name(IntPtr info);

    [LibraryImport(Lib)]
    public static partial int snd_seq_get_any_client_info(IntPtr handle, int client, IntPtr info);

    [LibraryImport(Lib)]
    public static partial int snd_seq_client_info_malloc(out IntPtr info);

    [LibraryImport(Lib)]
    public static partial void snd_seq_client_info_free(IntPtr info);

    [LibraryImport(Lib)]
    public static partial void snd_seq_client_info_set_client(IntPtr info, int client);

    [LibraryImport(Lib)]
    public static partial int snd_seq_client_info_get_client(IntPtr info);

    [LibraryImport(Lib)]
    public static partial int snd_seq_query_next_client(IntPtr handle, IntPtr info);

    [LibraryImport(Lib)]
    public static partial int snd_seq_port_info_malloc(out IntPtr info);

    [LibraryImport(Lib)]
    public static partial void snd_seq_port_info_free(IntPtr info);

    [LibraryImport(Lib)]
    public static partial void snd_seq_port_info_set_client(IntPtr info, int client);

    [LibraryImport(Lib)]
    public static partial void snd_seq_port_info_set_port(IntPtr info, int port);

    [LibraryImport(Lib)]
    public static partial int snd_seq_port_info_get_port(IntPtr info);

    [LibraryImport(Lib)]
    public static partial uint snd_seq_port_info_get_capability(IntPtr info);

    [LibraryImport(Lib)]
    public static partial uint snd_seq_port_info_get_type(IntPtr info);

    [LibraryImport(Lib)]
    public static partial IntPtr snd_seq_port_info_get_name(IntPtr info);

    [LibraryImport(Lib)]
    public static partial int snd_seq_query_next_port(IntPtr handle, IntPtr info);

    [LibraryImport(Lib)]
    public static partial int snd_seq_get_any_port_info(IntPtr handle, int client, int port, IntPtr info);

    [LibraryImport(Lib)]
    public static partial IntPtr snd_strerror(int errnum);
}
