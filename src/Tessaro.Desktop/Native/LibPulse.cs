/*
 * Playback runs from a threaded main loop. MainloopGetApi hands the loop to ContextNew, and once
 * the context state reaches ContextReady a stream can be made and connected. Connecting only
 * begins the work, so progress and failure arrive through state callbacks on the loop's thread.
 * The write callback then asks for bytes, which are supplied with StreamBeginWrite and
 * StreamWrite. Other threads must hold the loop's lock around context and stream calls while the
 * loop runs. Teardown goes backwards: stream, context, then the loop, stopped before it is freed.
 */
using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Native;

/// <summary>
/// The calls of the PulseAudio client library (libpulse) that a low-latency playback stream needs:
/// a threaded main loop, a context and a stream fed from the server's write requests; the sample
/// format and buffer metrics the simple library shares; and the library's error sentences.
/// </summary>
internal static unsafe partial class LibPulse
{
    private const string Core = "libpulse.so.0";

    /// <summary>PA_SAMPLE_FLOAT32LE.</summary>
    public const int SampleFloat32Le = 5;

    /// <summary>(uint32_t)-1: let the server choose this buffer metric.</summary>
    public const uint ServerDefault = uint.MaxValue;

    /// <summary>pa_sample_spec.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SampleSpec
    {
        /// <summary>
        /// The native struct ends in a single byte, so sequential layout pads it to 12 bytes, as C
        /// does.
        /// </summary>
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    /// <summary>pa_buffer_attr.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        /// <summary>
        /// Each metric counts bytes, not frames: 10 ms of stereo 32-bit float at 48000 Hz is 480
        /// frames of 8 bytes, so 3840.
        /// </summary>
        public uint MaxLength;
        public uint TLength;
        public uint PreBuf;
        public uint MinReq;
        /// <summary>
        /// Applies to recording only; a playback stream ignores it.
        /// </summary>
        public uint FragSize;
    }

    /// <summary>PA_CONTEXT_READY.</summary>
    public const int ContextReady = 4;

    /// <summary>PA_CONTEXT_FAILED.</summary>
    public const int ContextFailed = 5;

    /// <summary>PA_CONTEXT_TERMINATED.</summary>
    public const int ContextTerminated = 6;

    /// <summary>PA_STREAM_READY.</summary>
    public const int StreamReady = 2;

    /// <summary>PA_STREAM_FAILED.</summary>
    public const int StreamFailed = 3;

    /// <summary>PA_STREAM_TERMINATED.</summary>
    public const int StreamTerminated = 4;

    /// <summary>PA_STREAM_INTERPOLATE_TIMING: latency queries are interpolated between timing updates.</summary>
    public const int InterpolateTiming = 0x0002;

    /// <summary>PA_STREAM_AUTO_TIMING_UPDATE: the library keeps the timing information fresh by itself.</summary>
    public const int AutoTimingUpdate = 0x0008;

    /// <summary>PA_STREAM_ADJUST_LATENCY: the server sets the device's latency so the whole buffer is the target length.</summary>
    public const int AdjustLatency = 0x2000;

    /// <summary>PA_SEEK_RELATIVE.</summary>
    public const int SeekRelative = 0;

    [LibraryImport(Core, EntryPoint = "pa_threaded_mainloop_new")]
    public static partial nint MainloopNew();

    /// <summary>
    /// The returned table belongs to the main loop, so it is not freed separately and is invalid
    /// after MainloopFree.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_threaded_mainloop_get_api")]
    public static partial nint MainloopGetApi(nint mainloop);

    [LibraryImport(Core, EntryPoint = "pa_threaded_mainloop_start")]
    public static partial int MainloopStart(nint mainloop);

    /// <summary>
    /// Must be called without the lock held and not from the loop's own thread, because it waits
    /// for that thread to end.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_threaded_mainloop_stop")]
    public static partial void MainloopStop(nint mainloop);

    [LibraryImport(Core, EntryPoint = "pa_threaded_mainloop_free")]
    public static partial void MainloopFree(nint mainloop);

    /// <summary>
    /// Callbacks already run with this lock held, so they must not take it; other threads pair it
    /// with MainloopUnlock.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_threaded_mainloop_lock")]
    public static partial void MainloopLock(nint mainloop);

    [LibraryImport(Core, EntryPoint = "pa_threaded_mainloop_unlock")]
    public static partial void MainloopUnlock(nint mainloop);

    [LibraryImport(Core, EntryPoint = "pa_context_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint ContextNew(nint api, string name);

    /// <summary>
    /// A null server picks the default one. A negative result is an immediate failure; zero only
    /// means the attempt has begun, and ContextGetState tells how it ends.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_context_connect")]
    public static partial int ContextConnect(nint context, byte* server, int flags, void* spawnApi);

    /// <summary>
    /// The callback is a raw function pointer that the garbage collector does not track, so
    /// whatever userdata refers to must stay alive until the callback can no longer run.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_context_set_state_callback")]
    public static partial void ContextSetStateCallback(nint context, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);

    [LibraryImport(Core, EntryPoint = "pa_context_get_state")]
    public static partial int ContextGetState(nint context);

    /// <summary>
    /// Holds the code of the context's last failed operation, which Describe turns into words.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_context_errno")]
    public static partial int ContextErrno(nint context);

    [LibraryImport(Core, EntryPoint = "pa_context_disconnect")]
    public static partial void ContextDisconnect(nint context);

    /// <summary>
    /// Drops the caller's reference; disconnecting does not do that by itself.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_context_unref")]
    public static partial void ContextUnref(nint context);

    /// <summary>
    /// A null channel map selects the default layout for the channel count. Returns zero on
    /// failure, with the reason in ContextErrno.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_stream_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint StreamNew(nint context, string name, SampleSpec* sampleSpec, void* channelMap);

    /// <summary>
    /// The callback's second argument is how many bytes the server can take now, an amount in bytes
    /// rather than frames.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_stream_set_write_callback")]
    public static partial void StreamSetWriteCallback(nint stream, delegate* unmanaged[Cdecl]<nint, nuint, nint, void> callback, nint userdata);

    [LibraryImport(Core, EntryPoint = "pa_stream_set_state_callback")]
    public static partial void StreamSetStateCallback(nint stream, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);

    [LibraryImport(Core, EntryPoint = "pa_stream_set_underflow_callback")]
    public static partial void StreamSetUnderflowCallback(nint stream, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);

    [LibraryImport(Core, EntryPoint = "pa_stream_connect_playback")]
    public static partial int StreamConnectPlayback(nint stream, byte* device, BufferAttr* attr, int flags, void* volume, nint syncStream);

    [LibraryImport(Core, EntryPoint = "pa_stream_get_state")]
    public static partial int StreamGetState(nint stream);

    /// <summary>
    /// The pointer refers to memory owned by the stream and must not be freed. It shows the metrics
    /// the server granted, which can differ from those requested.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_stream_get_buffer_attr")]
    public static partial BufferAttr* StreamGetBufferAttr(nint stream);

    /// <summary>
    /// On entry bytes holds the wanted size and on return the size of the buffer lent, which may be
    /// smaller, so write no more than the returned count.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_stream_begin_write")]
    public static partial int StreamBeginWrite(nint stream, void** data, nuint* bytes);

    /// <summary>
    /// A pointer obtained from StreamBeginWrite goes back here. With offset 0 and SeekRelative the
    /// data follows directly after the previous write.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_stream_write")]
    public static partial int StreamWrite(nint stream, void* data, nuint bytes, nint freeCallback, long offset, int seek);

    /// <summary>
    /// Gives a magnitude and a separate sign flag. It fails until the first timing information has
    /// arrived, so the result must be checked before the value is used.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_stream_get_latency")]
    public static partial int StreamGetLatency(nint stream, ulong* microseconds, int* negative);

    /// <summary>
    /// Returns an operation the caller must release with OperationUnref, or zero on failure.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_stream_set_buffer_attr")]
    public static partial nint StreamSetBufferAttr(nint stream, BufferAttr* attr, nint callback, nint userdata);

    [LibraryImport(Core, EntryPoint = "pa_operation_unref")]
    public static partial void OperationUnref(nint operation);

    [LibraryImport(Core, EntryPoint = "pa_stream_disconnect")]
    public static partial int StreamDisconnect(nint stream);

    [LibraryImport(Core, EntryPoint = "pa_stream_unref")]
    public static partial void StreamUnref(nint stream);

    /// <summary>
    /// Returned as a pointer because the text belongs to the library; marshalling it as a string
    /// would try to free it.
    /// </summary>
    [LibraryImport(Core, EntryPoint = "pa_strerror")]
    private static partial nint StrError(int error);

    /// <summary>The library's sentence for an error code, or the code itself when that is unavailable.</summary>
    public static string Describe(int error)
    {
        // The library is loaded at the first call, so a machine without it throws here; catching
        // that keeps error reporting from failing itself. Code 6 then reads "error 6".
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
