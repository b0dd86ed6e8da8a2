namespace Tessaro.Keyboard;

/// <summary>
/// The names of the MIDI devices the app is listening to now, as the host's readers report them
/// (from any thread); the Playing page lists them.
/// </summary>
public static class MidiDevices
{
    private static readonly object Gate = new();
    private static readonly List<string> Names = new();
    private static volatile string[] snapshot = Array.Empty<string>();

    /// <summary>The connected devices, in the order they came.</summary>
    public static IReadOnlyList<string> Connected => snapshot;

    /// <summary>Adds a device by name (a second add of the same name is ignored). Any thread.</summary>
    public static void Add(string name)
    {
        lock (Gate)
        {
            if (Names.Contains(name))
                return;
            Names.Add(name);
            snapshot = Names.ToArray();
        }
    }

    /// <summary>Removes a device by name. Any thread.</summary>
    public static void Remove(string name)
    {
        lock (Gate)
        {
            if (Names.Remove(name))
                snapshot = Names.ToArray();
        }
    }

    /// <summary>Forgets every device (tests).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Names.Clear();
            snapshot = Array.Empty<string>();
        }
    }
}
