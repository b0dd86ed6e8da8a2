/*
 * Binds PulseAudio's blocking playback calls and turns their error codes into text. A stream
 * begins with SimpleNew, whose handle goes to the write, latency and flush calls until SimpleFree
 * ends its life. Calls that take an error pointer store a code there on failure, which Describe
 * can put into words.
 */
using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Audio;

/// <summary>The few calls of the PulseAudio client libraries that a blocking playback stream needs.</summary>
internal static partial class PulseNative
{
    private const string Simple = "libpulse-simple.so.0";
    private const string Core = "libpulse.so.0";

    /// <summary>PA_STREAM_PLAYBACK.</summary>
    public const int StreamPlayback = 1;

    /// <summary>PA_SAMPLE_FLOAT32LE.</summary>
    public const int SampleFloat32Le = 5;

    /// <summary>(uint32_t)-1: let the server choose this buffer metric.</summary>
    public const uint ServerDefault = uint.MaxValue;

    [StructLayout(LayoutKind.Sequential)]
    public struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    /// <summary>
    /// Sizes are in bytes, not frames: 64 stereo float frames are 64 * 2 * 4 = 512.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        public uint MaxLength;
        public uint TLength;
        public uint PreBuf;
        public uint MinReq;
        public uint FragSize;
    }

    /// <summary>
    /// Returns zero on failure; a null server, device or channel map selects the default.
    /// </summary>
    [LibraryImport(Simple, EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    public static unsafe partial nint SimpleNew(string? server, string name, int direction, string? device, string streamName,
        SampleSpec* format, void* channelMap, BufferAttr* attr, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_write")]
    public static unsafe partial int SimpleWrite(nint simple, void* data, nuint bytes, int* error);

    /// <summary>
    /// Microseconds, or ulong.MaxValue on failure, so test for that before converting to a signed
    /// value.
    /// </summary>
    [LibraryImport(Simple, EntryPoint = "pa_simple_get_latency")]
    public static unsafe partial ulong SimpleGetLatency(nint simple, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_flush")]
    public static unsafe partial int SimpleFlush(nint simple, int* error);

    [LibraryImport(Simple, EntryPoint = "pa_simple_free")]
    public static partial void SimpleFree(nint simple);

    /// <summary>
    /// Returned as a raw pointer because the library owns the text; a string return would have the
    /// marshaller free it.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_strerror")]
    private static partial nint StrError(int error);

    /// <summary>The library's sentence for an error code, or the code itself when that is unavailable.</summary>
    public static string Describe(int error)
    {
        // The library is resolved at the first call, so a missing one surfaces here and must not
        // hide the code being reported.
        try
        {
            return Marshal.PtrToStringUTF8(StrError(error)) ?? $"error {error}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"error {error}";
        }
    }
}
