/*
 * Plays or records through one handle without a main loop or callbacks: New opens it, Read or
 * Write block until the whole byte count is handled, and Free ends it. It borrows its format and
 * buffer structures from LibPulse, whose Describe can word the error codes.
 */
using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Native;

/// <summary>The blocking calls of the simple PulseAudio client library (libpulse-simple): a stream to play into or record from.</summary>
internal static unsafe partial class LibPulseSimple
{
    private const string Simple = "libpulse-simple.so.0";

    /// <summary>PA_STREAM_PLAYBACK.</summary>
    public const int Playback = 1;

    /// <summary>PA_STREAM_RECORD.</summary>
    public const int Record = 2;

    /// <summary>
    /// A null server or device selects the default. Returns zero on failure, with the code stored
    /// through error.
    /// </summary>
    [LibraryImport(Simple, EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint New(string? server, string name, int direction, string? device, string streamName,
        LibPulse.SampleSpec* format, void* channelMap, LibPulse.BufferAttr* attr, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_read")]
    public static partial int Read(nint simple, void* data, nuint bytes, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_write")]
    public static partial int Write(nint simple, void* data, nuint bytes, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_get_latency")]
    public static partial ulong GetLatency(nint simple, int* error);

    /// <summary>
    /// Discards what is buffered, so unplayed sound is lost.
    /// </summary>
    [LibraryImport(Simple, EntryPoint = "pa_simple_flush")]
    public static partial int Flush(nint simple, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_free")]
    public static partial void Free(nint simple);
}
