namespace Tessaro.Learning;

/// <summary>A choice of hands: those the player plays (the app plays the others).</summary>
[Flags]
public enum Hands
{
    /// <summary>Neither hand: the app plays everything.</summary>
    None = 0,

    /// <summary>The left hand.</summary>
    Left = 1,

    /// <summary>The right hand.</summary>
    Right = 2,

    /// <summary>Both hands.</summary>
    Both = Left | Right,
}
