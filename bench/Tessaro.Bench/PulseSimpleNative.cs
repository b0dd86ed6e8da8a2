/*
 * Binds the PulseAudio simple client library, so that bench code can open a stream, read or write
 * samples on it and ask for its latency. New returns the handle that the other calls take, and
 * Free ends its life, so nothing may use it afterwards. The structs go to native code by pointer,
 * so their field order and types must match the C declarations.
 */
using System.Runtime.InteropServices;

namespace Tessaro.Bench;

/// <summary>The blocking PulseAudio client calls the bench's own streams use (a monitor recording, a calibration tone).</summary>
internal static unsafe partial class PulseSimpleNative
{
    private const string Simple = "libpulse-simple.so.0";

    /// <summary>PA_STREAM_PLAYBACK.</summary>
    public const int Playback = 1;

    /// <summary>PA_STREAM_RECORD.</summary>
    public const int Record = 2;

    /// <summary>PA_SAMPLE_FLOAT32LE.</summary>
    public const int Float32Le = 5;

    [StructLayout(LayoutKind.Sequential)]
    public struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        public uint MaxLength, TLength, PreBuf, MinReq, FragSize;
    }

    /// <summary>
    /// Returns zero on failure and then leaves the reason in error.
    /// </summary>
    [LibraryImport(Simple, EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint New(string? server, string name, int direction, string? device, string streamName,
        SampleSpec* format, void* channelMap, BufferAttr* attr, int* error);

    /// <summary>
    /// Blocks until the whole byte count has arrived; a negative result means failure.
    /// </summary>
    [LibraryImport(Simple, EntryPoint = "pa_simple_read")]
    public static partial int Read(nint simple, void* data, nuint bytes, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_write")]
    public static partial int Write(nint simple, void* data, nuint bytes, int* error);

    /// <summary>
    /// The result is in microseconds.
    /// </summary>
    [LibraryImport(Simple, EntryPoint = "pa_simple_get_latency")]
    public static partial ulong GetLatency(nint simple, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_free")]
    public static partial void Free(nint simple);
}
