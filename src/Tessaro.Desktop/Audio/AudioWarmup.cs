using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tessaro.Desktop.Native;
using Tessaro.Desktop.Platform;
using Tessaro.Engine.Audio;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// Compiles everything the audio thread runs before the stream opens, so it never waits for the
/// JIT: a silent rehearsal through the mixer on the opening thread (every mixing path: mono and
/// stereo clips at the device rate, a clip that needs resampling, filtered and damped voices of
/// both, the hall, a tap and a request longer than one internal pass), and every method of the
/// stream classes, the scheduling calls and the sample memory managers of the loaded assemblies
/// (a mapped clip reads through one of those). The audio path's methods with loops are marked to
/// be compiled fully optimized at once, so none is compiled again while it runs there.
/// </summary>
internal static class AudioWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Rehearses <paramref name="mixer"/> (which must not be playing yet) and compiles the stream classes.</summary>
    public static void Prepare(Mixer mixer)
    {
        Rehearse(mixer);
        // Ahead-of-time builds have nothing left to compile; only a JIT build walks its types.
        if (RuntimeFeature.IsDynamicCodeCompiled)
            CompileStreamCode();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only under the JIT, on the untrimmed assemblies; a type it cannot see is left to its first call.")]
    private static void CompileStreamCode()
    {
        foreach (var type in new[] { typeof(PulseStreamOutput), typeof(PulseSimpleOutput), typeof(BufferPolicy), typeof(ThreadPriorities), typeof(LibPulse), typeof(LibPulseSimple) })
            PrepareAll(type);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name?.StartsWith("Tessaro", StringComparison.Ordinal) != true)
                continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t != null && !t.IsAbstract && typeof(MemoryManager<short>).IsAssignableFrom(t))
                    PrepareAll(t);
            }
        }
    }

    // Silent clips with real gains run every path without leaving sound in the hall or the limiter.
    private static void Rehearse(Mixer mixer)
    {
        int rate = mixer.SampleRate;
        var mono = new AudioClip("warm mono") { ReverbSend = 0.5f };
        mono.SetData(new ClipData(new short[rate / 10], 1, rate, 1f, 1f));
        var stereo = new AudioClip("warm stereo") { ReverbSend = 0.5f };
        stereo.SetData(new ClipData(new short[rate / 5], 2, rate, 1f, 1f));
        var other = new AudioClip("warm resampled");
        other.SetData(new ClipData(new short[rate / 10], 1, rate * 11 / 12, 1f, 1f));
        var tap = new AudioTap(16384);
        mixer.Tap = tap;
        var block = new float[2 * Mixer.MaxBlock * 2];
        var small = block.AsSpan(0, 2 * DesktopAudio.PeriodFrames);
        mixer.Play(mono, 1f);
        mixer.Play(stereo, 1f);
        mixer.Play(other, 1f);
        mixer.Play(mono, new PlayOptions(1f, 0, 2000f));
        mixer.Play(stereo, new PlayOptions(1f, 1, 3000f, Replace: true));
        mixer.Play(other, new PlayOptions(1f, 2, 2500f));
        for (int i = 0; i < 8; i++)
            mixer.Render(small);
        mixer.Release(0, 0.05f);
        mixer.Release(-1, 0.1f);
        for (int i = 0; i < 8; i++)
            mixer.Render(small);
        mixer.Render(block);
        Span<float> drain = stackalloc float[256];
        while (tap.Read(drain) > 0)
        {
        }
        mixer.Tap = null;
        mixer.DropAll();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only under the JIT, on the untrimmed assemblies.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Runs only under the JIT, on the untrimmed assemblies.")]
    private static void PrepareAll(Type type)
    {
        foreach (var m in type.GetMethods(Declared))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null && !m.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
                continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or MissingMethodException)
            {
                // A method the runtime will not compile ahead (a native import it binds itself) is left to its first call.
            }
        }
        foreach (var nested in type.GetNestedTypes(Declared))
        {
            if (!nested.ContainsGenericParameters)
                PrepareAll(nested);
        }
    }
}
