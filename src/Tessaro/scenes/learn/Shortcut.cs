namespace Tessaro.Scenes.Learn;

/// <summary>A keyboard shortcut as the shortcut overlay lists it.</summary>
/// <param name="Keys">The keys, as printed on them, e.g. "Ctrl+Up".</param>
/// <param name="Action">What they do, in a few words.</param>
public sealed record Shortcut(string Keys, string Action);
