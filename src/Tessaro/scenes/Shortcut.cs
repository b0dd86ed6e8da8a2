namespace Tessaro.Scenes;

/// <summary>One line of the shortcuts overlay: the keys or gesture, and what it does, under a heading.</summary>
/// <param name="Section">The heading it is listed under.</param>
/// <param name="Keys">The keys or the gesture, as the player presses or makes it.</param>
/// <param name="Does">What it does, in a few words.</param>
public sealed record Shortcut(string Section, string Keys, string Does);
