using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Native;

/// <summary>
/// The windowing functions linked into the Raylib library: its event callbacks, the event wait
/// with a timeout and the empty event that ends a wait. The library links them in without
/// exporting them, so they are found by name in the library file's own symbol table and placed
/// where the loader mapped the library (checked against an exported function first). When the
/// file has no symbol table, or it does not match what is loaded, <see cref="TryLoad"/> gives null
/// and the window falls back to polling once per frame.
/// </summary>
internal sealed unsafe class Glfw
{
    private static readonly string[] Wanted =
    {
        "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback",
        "glfwSetWindowFocusCallback", "glfwSetWindowRefreshCallback", "glfwWaitEventsTimeout",
        "glfwPostEmptyEvent", "glfwGetCursorPos", "glfwSetScrollCallback", "glfwSetCharCallback", "glfwInit", "glfwSetErrorCallback",
        "InitWindow",
    };

    // What the windowing library said last while it was started here (main thread only).
    private static string? lastError;

    private Glfw(Dictionary<string, nint> at)
    {
        SetMouseButtonCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetMouseButtonCallback"];
        SetCursorPosCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetCursorPosCallback"];
        SetKeyCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetKeyCallback"];
        SetWindowFocusCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetWindowFocusCallback"];
        SetWindowRefreshCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetWindowRefreshCallback"];
        WaitEventsTimeout = (delegate* unmanaged<double, void>)at["glfwWaitEventsTimeout"];
        PostEmptyEvent = (delegate* unmanaged<void>)at["glfwPostEmptyEvent"];
        GetCursorPos = (delegate* unmanaged<nint, double*, double*, void>)at["glfwGetCursorPos"];
        SetScrollCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetScrollCallback"];
        SetCharCallback = (delegate* unmanaged<nint, nint, nint>)at["glfwSetCharCallback"];
        init = (delegate* unmanaged<int>)at["glfwInit"];
        setErrorCallback = (delegate* unmanaged<nint, nint>)at["glfwSetErrorCallback"];
    }

    private readonly delegate* unmanaged<int> init;
    private readonly delegate* unmanaged<nint, nint> setErrorCallback;

    public delegate* unmanaged<nint, nint, nint> SetScrollCallback { get; }

    public delegate* unmanaged<nint, nint, nint> SetCharCallback { get; }

    public delegate* unmanaged<nint, nint, nint> SetMouseButtonCallback { get; }

    public delegate* unmanaged<nint, nint, nint> SetCursorPosCallback { get; }

    public delegate* unmanaged<nint, nint, nint> SetKeyCallback { get; }

    public delegate* unmanaged<nint, nint, nint> SetWindowFocusCallback { get; }

    public delegate* unmanaged<nint, nint, nint> SetWindowRefreshCallback { get; }

    /// <summary>Sleeps until an event arrives or the timeout (seconds) passes, handling what arrived.</summary>
    public delegate* unmanaged<double, void> WaitEventsTimeout { get; }

    /// <summary>Ends a wait from any thread.</summary>
    public delegate* unmanaged<void> PostEmptyEvent { get; }

    public delegate* unmanaged<nint, double*, double*, void> GetCursorPos { get; }

    /// <summary>
    /// Starts the windowing library ahead of the window, which Raylib does not check: when the
    /// display cannot be reached, Raylib goes on to draw without a context and the process dies.
    /// Raylib's own start later finds the library started and goes on from there. Returns null when
    /// it started, else what the library said. Main thread only.
    /// </summary>
    public string? Start()
    {
        lastError = null;
        nint previous = setErrorCallback((nint)(delegate* unmanaged<int, sbyte*, void>)&OnError);
        int started = init();
        setErrorCallback(previous);
        return started != 0 ? null : lastError ?? "the windowing library did not start";
    }

    [UnmanagedCallersOnly]
    private static void OnError(int code, sbyte* description) => lastError = Marshal.PtrToStringUTF8((nint)description);

    /// <summary>The functions, or null (with the reason) when they cannot be found in the loaded library.</summary>
    public static Glfw? TryLoad(out string? problem)
    {
        problem = null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
            {
                problem = "the Raylib library could not be found";
                return null;
            }
            nint anchor = NativeLibrary.GetExport(lib, "InitWindow");
            Libc.DlInfo info;
            if (Libc.DlAddr(anchor, &info) == 0 || info.FileName == 0)
            {
                problem = "the Raylib library's file is unknown";
                return null;
            }
            string file = Marshal.PtrToStringUTF8(info.FileName)!;
            var found = ReadSymbols(file);
            foreach (var name in Wanted)
            {
                if (!found.ContainsKey(name))
                {
                    problem = $"{file} has no symbol {name}";
                    return null;
                }
            }
            ulong bias = (ulong)info.Base;
            var at = found.ToDictionary(kv => kv.Key, kv => (nint)(bias + kv.Value));
            if (at["InitWindow"] != anchor)
            {
                problem = $"{file} does not match the library loaded";
                return null;
            }
            return new Glfw(at);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EntryPointNotFoundException or DllNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The defined function symbols of an ELF64 little-endian file's symbol table that are wanted, by value.</summary>
    private static Dictionary<string, ulong> ReadSymbols(string path)
    {
        using var f = File.OpenRead(path);
        using var r = new BinaryReader(f);
        var ident = r.ReadBytes(16);
        if (ident.Length < 16 || ident[0] != 0x7F || ident[1] != 'E' || ident[2] != 'L' || ident[3] != 'F' || ident[4] != 2 || ident[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file.");
        f.Position = 0x28;
        ulong shoff = r.ReadUInt64();
        f.Position = 0x3A;
        ushort shentsize = r.ReadUInt16();
        ushort shnum = r.ReadUInt16();
        var sections = new (uint Type, ulong Offset, ulong Size, uint Link, ulong EntSize)[shnum];
        for (int i = 0; i < shnum; i++)
        {
            f.Position = (long)shoff + i * shentsize;
            r.ReadUInt32(); // name
            uint type = r.ReadUInt32();
            r.ReadUInt64(); // flags
            r.ReadUInt64(); // address
            ulong offset = r.ReadUInt64();
            ulong size = r.ReadUInt64();
            uint link = r.ReadUInt32();
            r.ReadUInt32(); // info
            r.ReadUInt64(); // alignment
            ulong entsize = r.ReadUInt64();
            sections[i] = (type, offset, size, link, entsize);
        }
        const uint SymbolTable = 2;
        var wanted = new HashSet<string>(Wanted, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var s in sections)
        {
            if (s.Type != SymbolTable || s.EntSize < 24 || s.Link >= shnum)
                continue;
            var strings = sections[s.Link];
            f.Position = (long)strings.Offset;
            var names = r.ReadBytes((int)strings.Size);
            f.Position = (long)s.Offset;
            var table = r.ReadBytes((int)s.Size);
            for (long at = 0; at + 24 <= table.LongLength; at += (long)s.EntSize)
            {
                uint nameAt = BitConverter.ToUInt32(table, (int)at);
                byte info = table[at + 4];
                ushort section = BitConverter.ToUInt16(table, (int)at + 6);
                ulong value = BitConverter.ToUInt64(table, (int)at + 8);
                const int Function = 2;
                if ((info & 0xF) != Function || section == 0 || value == 0 || nameAt >= names.Length)
                    continue;
                int end = Array.IndexOf(names, (byte)0, (int)nameAt);
                if (end < 0)
                    continue;
                string name = Encoding.ASCII.GetString(names, (int)nameAt, end - (int)nameAt);
                if (wanted.Contains(name))
                    found[name] = value;
            }
        }
        return found;
    }
}
