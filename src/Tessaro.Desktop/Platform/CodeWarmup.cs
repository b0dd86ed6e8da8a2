using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Compiles, on a background thread while the splash shows, the code a press runs on the main
/// thread: the input path, the keys (each its own type), the note player, the coins and takes, the
/// engine and the main scene with its drawing, and the closed generic collections their fields use.
/// A method runs first through the JIT, some tenth of a millisecond each; a first press reaches a
/// hundred of them (and every key's first press its own few), which made it late. Compiling them
/// here means the first press is handled as fast as any other. The settings pages, the ads and
/// the sound synthesis are left to their first use. Methods are compiled as their first call would
/// (their later optimization runs in the background as usual); none is run.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Namespaces whose types a press touches; a name ending in '.' takes its whole subtree.
    private static readonly string[] PressPath =
    {
        "Tessaro.Engine.", "Tessaro.Keyboard", "Tessaro.Notes", "Tessaro.Sound", "Tessaro.State", "Tessaro.Takes", "Tessaro.Midi",
        "Tessaro.Scenes", "Tessaro.UiKit", "Tessaro.Desktop.Input", "Tessaro.Desktop.Midi", "Tessaro.Desktop.Graphics", "Tessaro.Desktop.Audio",
    };

    /// <summary>Starts compiling on a thread of its own at the background level; returns at once.</summary>
    public static Thread Start(TextWriter debug)
    {
        var thread = new Thread(() =>
        {
            ThreadPriorities.LowerBackground();
            var clock = Stopwatch.StartNew();
            int n = Run();
            debug.WriteLine($"Tessaro: compiled {n} methods of the press path ahead in {clock.ElapsedMilliseconds} ms.");
        })
        {
            IsBackground = true,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles the press path's methods now; returns how many were compiled.</summary>
    internal static int Run()
    {
        // Ahead-of-time builds have nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled)
            return 0;
        var seen = new HashSet<Type>();
        int n = 0;
        foreach (var assembly in new[] { typeof(Tessaro.Engine.Game).Assembly, typeof(Tessaro.TessaroApp).Assembly, typeof(CodeWarmup).Assembly })
        {
            foreach (var type in Types(assembly))
            {
                if (type.Namespace is { } ns && PressPath.Any(p => p.EndsWith('.') ? ns.StartsWith(p, StringComparison.Ordinal) || ns == p.TrimEnd('.') : ns == p))
                    n += Prepare(type, seen, fields: true);
            }
        }
        return n;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only under the JIT, on the untrimmed assemblies; a type it cannot see is left to its first call.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Runs only under the JIT, on the untrimmed assemblies.")]
    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only under the JIT, on the untrimmed assemblies; a type it cannot see is left to its first call.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Runs only under the JIT, on the untrimmed assemblies.")]
    private static int Prepare(Type type, HashSet<Type> seen, bool fields)
    {
        if (type.ContainsGenericParameters || type.IsInterface || !seen.Add(type))
            return 0;
        int n = 0;
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null)
                continue;
            try
            {
                if (type.IsGenericType)
                    RuntimeHelpers.PrepareMethod(m.MethodHandle, type.GetGenericArguments().Select(t => t.TypeHandle).ToArray());
                else
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                n++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or MissingMethodException or BadImageFormatException)
            {
                // Left to its first call.
            }
        }
        if (!fields)
            return n;
        // The collections the press path's state lives in (a list of pointer samples, a queue of
        // pages to touch) are generic types closed over the game's own types: compile those too.
        foreach (var f in type.GetFields(Declared))
        {
            var t = f.FieldType;
            if (t.IsGenericType && !t.ContainsGenericParameters && t.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true)
                n += Prepare(t, seen, fields: false);
        }
        return n;
    }
}
