namespace Tessaro.Keyboard;

/// <summary>What every one of the 88 key controls has in common, for the keyboard's own code (computer-keyboard play, tests).</summary>
public interface IKeyControl
{
    /// <summary>The key's place in pitch order, 0 (A0) to 87 (C8).</summary>
    int KeyIndex { get; }
}
