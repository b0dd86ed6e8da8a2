using System.Collections.Generic;

namespace Tessaro.Generators;

/// <summary>
/// The 88 keys of the keyboard, A0 to C8, derived from the naming rules: octave words, note
/// suffixes (a black key named by its two white neighbours) and the two-digit key numbers.
/// Everything generated from here (key controls, note operations, clip fields, pressed flags,
/// the runtime key table) therefore agrees by construction.
/// </summary>
internal static class KeyTable
{
    public static readonly string[] OctaveWords = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight" };

    public static readonly string[] Suffixes = { "C", "CD", "D", "DE", "E", "F", "FG", "G", "GA", "A", "AB", "B" };

    public static readonly string[] ClipSets = { "Grand", "GrandReverb", "Rhodes", "RhodesReverb", "Acoustic", "AcousticReverb" };

    public static readonly List<Key> Keys = Build();

    public static IEnumerable<Key> WhiteKeys
    {
        get
        {
            foreach (var k in Keys)
            {
                if (!k.IsBlack)
                    yield return k;
            }
        }
    }

    /// <summary>The keys in the order the clip fields of a set are declared: the lowest B before A sharp 0, then chromatic.</summary>
    public static IEnumerable<Key> ClipFieldOrder
    {
        get
        {
            yield return Keys[0];
            yield return Keys[2];
            yield return Keys[1];
            for (int i = 3; i < Keys.Count; i++)
                yield return Keys[i];
        }
    }

    private static List<Key> Build()
    {
        var keys = new List<Key>();
        // MIDI 21 (A0) to 108 (C8).
        for (int midi = 21; midi <= 108; midi++)
        {
            int octave = midi / 12 - 1;
            int pc = midi % 12;
            string suffix = Suffixes[pc];
            bool black = suffix.Length == 2;
            int place;
            if (black)
            {
                place = pc switch { 1 => 1, 3 => 2, 6 => 3, 8 => 4, _ => 5 };
            }
            else
            {
                place = pc switch { 0 => 1, 2 => 2, 4 => 3, 5 => 4, 7 => 5, 9 => 6, _ => 7 };
            }
            string number = midi == 21 ? "00" : octave.ToString() + place.ToString();
            keys.Add(new Key(keys.Count, midi, OctaveWords[octave] + suffix, black, number));
        }
        int white = 0;
        Key? prev = null;
        foreach (var k in keys)
        {
            if (k.IsBlack)
                continue;
            k.WhiteIndex = white++;
            if (prev != null)
            {
                k.PrevWhite = prev;
                prev.NextWhite = k;
            }
            prev = k;
        }
        return keys;
    }

    internal sealed class Key
    {
        public Key(int index, int midi, string name, bool isBlack, string number)
        {
            Index = index;
            Midi = midi;
            Name = name;
            IsBlack = isBlack;
            Number = number;
        }

        public int Index { get; }

        public int Midi { get; }

        public string Name { get; }

        public bool IsBlack { get; }

        public string Number { get; }

        public int WhiteIndex { get; set; } = -1;

        public Key? PrevWhite { get; set; }

        public Key? NextWhite { get; set; }

        /// <summary>The three lowest keys use their public fields directly.</summary>
        public bool NoWorkingCopies => Index < 3;
    }
}
