using Tessaro.Engine;
using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>
/// Which piano key a computer key plays. The bottom letter row (Z to /) plays ten white keys from
/// a first white key on, the home row above it the black keys between them (the key that sits
/// between two letters plays the black key between their two white keys, where there is one); the
/// top letter row (Q to ]) plays twelve white keys from seven white keys higher, one octave up,
/// with the digit row as its black keys. Keys are physical positions, so other layouts play the
/// same places.
/// </summary>
public static class ComputerKeyMap
{
    /// <summary>The bottom letter row, played as white keys from the first white key on.</summary>
    public static readonly Key[] LowerWhites = { Key.Z, Key.X, Key.C, Key.V, Key.B, Key.N, Key.M, Key.Comma, Key.Period, Key.Slash };

    /// <summary>The row above the bottom letters: entry i + 1 lies between bottom-row whites i and i + 1.</summary>
    public static readonly Key[] LowerBlacks = { Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.L, Key.Semicolon };

    /// <summary>The top letter row, played as white keys from seven white keys above the first on.</summary>
    public static readonly Key[] UpperWhites = { Key.Q, Key.W, Key.E, Key.R, Key.T, Key.Y, Key.U, Key.I, Key.O, Key.P, Key.LeftBracket, Key.RightBracket };

    /// <summary>The digit row: entry i + 1 lies between top-row whites i and i + 1.</summary>
    public static readonly Key[] UpperBlacks = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0, Key.Minus, Key.Equal };

    /// <summary>White keys between the first key of the bottom row and the first of the top row: one octave.</summary>
    public const int UpperOffset = 7;

    private static readonly int[] whiteToKey = BuildWhiteToKey();

    /// <summary>Every computer key that can play, each once.</summary>
    public static readonly Key[] All = BuildAll();

    /// <summary>
    /// The key index (pitch order) that <paramref name="key"/> plays while the bottom row starts at
    /// white key <paramref name="firstWhite"/>, or -1 when it plays nothing there.
    /// </summary>
    public static int KeyFor(Key key, int firstWhite)
    {
        int i = Array.IndexOf(LowerWhites, key);
        if (i >= 0)
            return White(firstWhite + i);
        i = Array.IndexOf(UpperWhites, key);
        if (i >= 0)
            return White(firstWhite + UpperOffset + i);
        i = Array.IndexOf(LowerBlacks, key);
        if (i >= 1)
            return BlackAbove(firstWhite + i - 1);
        i = Array.IndexOf(UpperBlacks, key);
        if (i >= 1)
            return BlackAbove(firstWhite + UpperOffset + i - 1);
        return -1;
    }

    /// <summary>The character printed on a computer key on a US keyboard.</summary>
    public static string Label(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)key).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)key).ToString(),
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equal => "=",
        _ => key.ToString(),
    };

    /// <summary>The key index of white key <paramref name="whiteIndex"/>, or -1 past either end.</summary>
    private static int White(int whiteIndex) =>
        whiteIndex >= 0 && whiteIndex < whiteToKey.Length ? whiteToKey[whiteIndex] : -1;

    /// <summary>The black key just above white key <paramref name="whiteIndex"/>, or -1 where two white keys meet.</summary>
    private static int BlackAbove(int whiteIndex)
    {
        int lower = White(whiteIndex);
        if (lower < 0 || lower + 1 >= KeyTable.Count || White(whiteIndex + 1) < 0)
            return -1;
        return KeyTable.All[lower + 1].IsBlack ? lower + 1 : -1;
    }

    private static int[] BuildWhiteToKey()
    {
        var map = new int[KeyTable.WhiteCount];
        foreach (var k in KeyTable.All)
        {
            if (!k.IsBlack)
                map[k.WhiteIndex] = k.Index;
        }
        return map;
    }

    private static Key[] BuildAll()
    {
        var all = new List<Key>();
        all.AddRange(LowerWhites);
        all.AddRange(LowerBlacks.Skip(1));
        all.AddRange(UpperWhites);
        all.AddRange(UpperBlacks.Skip(1));
        return all.ToArray();
    }
}
