namespace Tessaro.Learning.BuiltIn;

/// <summary>One voice of a built-in piece read from its notation: its notes, and the length of its first (perhaps short) bar.</summary>
/// <param name="Notes">The notes, in order, with the first bar starting at tick 0.</param>
/// <param name="FirstBar">The length of the first bar in ticks (shorter than a bar for a pickup).</param>
/// <param name="Length">The voice's length in ticks.</param>
public sealed record NotatedVoice(IReadOnlyList<NotatedNote> Notes, long FirstBar, long Length);
