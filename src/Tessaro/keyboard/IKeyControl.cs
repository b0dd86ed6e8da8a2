namespace Tessaro.Keyboard;

/// <summary>What every one of the 88 key controls has in common, for the keyboard's own code.</summary>
public interface IKeyControl
{
    /// <summary>The key's place in pitch order, 0 (A0) to 87 (C8).</summary>
    int KeyIndex { get; }

    /// <summary>
    /// Draws the key pressed or raised, with its pressed flag and the shadows it throws and takes,
    /// as the note stream says it went down or up (from this key's own pointer or any other input).
    /// </summary>
    void Draw(bool down);
}
