namespace Tessaro.Notes;

/// <summary>Lookups over the generated table of the 88 keys.</summary>
public static partial class KeyTable
{
    /// <summary>Number of keys.</summary>
    public const int Count = 88;

    /// <summary>Number of white keys.</summary>
    public const int WhiteCount = 52;

    /// <summary>The key with the given name, e.g. "FourA"; fails for an unknown name.</summary>
    public static KeyInfo ByName(string name) =>
        All.FirstOrDefault(k => k.Name == name) ?? throw new ArgumentException($"There is no key named \"{name}\".", nameof(name));

    /// <summary>The white keys in pitch order.</summary>
    public static IEnumerable<KeyInfo> White => All.Where(k => !k.IsBlack);
}
