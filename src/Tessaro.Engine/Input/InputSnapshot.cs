namespace Tessaro.Engine.Input;

/// <summary>
/// What the host read from its devices for one frame. The game only ever reads this snapshot, so
/// the same scenes run without a window.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Pointers currently present (mouse button, touch points). A pointer missing from the list is up.</summary>
    public List<PointerSample> Pointers { get; } = new();

    /// <summary>Physical keys held this frame.</summary>
    public HashSet<Key> KeysDown { get; } = new();

    /// <summary>Characters typed since the last frame, in order (for text fields).</summary>
    public List<char> Typed { get; } = new();

    /// <summary>Whether the back key (Escape on the desktop) is held.</summary>
    public bool BackHeld { get; set; }

    /// <summary>Copies another snapshot into this one.</summary>
    public void CopyFrom(InputSnapshot other)
    {
        Pointers.Clear();
        Pointers.AddRange(other.Pointers);
        KeysDown.Clear();
        KeysDown.UnionWith(other.KeysDown);
        Typed.Clear();
        Typed.AddRange(other.Typed);
        BackHeld = other.BackHeld;
    }

    /// <summary>Releases everything: no pointer down, no key held.</summary>
    public void Clear()
    {
        Pointers.Clear();
        KeysDown.Clear();
        Typed.Clear();
        BackHeld = false;
    }
}
