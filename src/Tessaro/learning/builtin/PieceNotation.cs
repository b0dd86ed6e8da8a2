using System.Globalization;

namespace Tessaro.Learning.BuiltIn;

/// <summary>
/// The text notation the built-in pieces are entered in, one voice to a string, tokens parted by
/// spaces:
/// <list type="bullet">
/// <item>a note: a letter <c>a</c> to <c>g</c>, then <c>#</c> (sharp) or <c>b</c> (flat) if any,
/// then the octave (<c>c4</c> is middle C); without an octave it keeps the voice's last one:
/// <c>c4 d e f</c>;</item>
/// <item>a length after a slash, as a note value: <c>/1</c> whole, <c>/2</c>, <c>/4</c>, <c>/8</c>,
/// <c>/16</c>, each may be dotted (<c>/4.</c>) and tied to more with <c>+</c> (<c>/8.+4</c>); a
/// note without one keeps the voice's last length (a quarter at first);</item>
/// <item>a rest: <c>r</c> with a length; a chord: notes in brackets with one length, <c>[c3 e g]/2</c>;</item>
/// <item>a bar line <c>|</c>: the bar must be full (the first may be short, a pickup, and the last);</item>
/// <item>a dynamic, for the notes after it: <c>!pp !p !mp !mf !f !ff</c> (mezzo-forte at first).</item>
/// </list>
/// A mistake throws <see cref="FormatException"/> naming the token and what is wrong.
/// </summary>
public static class PieceNotation
{
    /// <summary>Ticks per quarter note.</summary>
    public const int TicksPerQuarter = 480;

    private static readonly Dictionary<string, int> Dynamics = new()
    {
        ["pp"] = 36, ["p"] = 48, ["mp"] = 64, ["mf"] = 80, ["f"] = 96, ["ff"] = 112,
    };

    /// <summary>Reads one voice in the time signature <paramref name="numerator"/>/<paramref name="denominator"/>; <paramref name="where"/> names it in errors.</summary>
    public static NotatedVoice Parse(string voice, int numerator, int denominator, string where)
    {
        long bar = numerator * TicksPerQuarter * 4L / denominator;
        var notes = new List<NotatedNote>();
        int octave = 4, velocity = Dynamics["mf"];
        long length = TicksPerQuarter, tick = 0, barStart = 0, firstBar = -1;
        foreach (var token in Tokens(voice))
        {
            FormatException Error(string why) => new($"{where}: \"{token}\" at tick {tick}: {why}.");
            if (token == "|")
            {
                long filled = tick - barStart;
                if (firstBar < 0)
                {
                    if (filled == 0 || filled > bar)
                        throw Error($"the first bar holds {filled} ticks, not 1 to {bar}");
                    firstBar = filled;
                }
                else if (filled != bar)
                {
                    throw Error($"the bar holds {filled} ticks, not {bar}");
                }
                barStart = tick;
                continue;
            }
            if (token[0] == '!')
            {
                if (!Dynamics.TryGetValue(token[1..], out velocity))
                    throw Error("not a dynamic (pp, p, mp, mf, f, ff)");
                continue;
            }
            int slash = token.LastIndexOf('/');
            string head = slash < 0 ? token : token[..slash];
            if (slash >= 0)
                length = Length(token[(slash + 1)..]) ?? throw Error("not a length (1, 2, 4, 8 or 16, dotted or tied with +)");
            if (head == "r")
            {
                tick += length;
                continue;
            }
            var pitches = head.StartsWith('[') && head.EndsWith(']')
                ? head[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                : [head];
            if (pitches.Length == 0)
                throw Error("an empty chord");
            foreach (var pitch in pitches)
            {
                int midi = Midi(pitch, ref octave) ?? throw Error("not a note (a letter a to g, # or b, an octave 0 to 8)");
                if (midi < Piece.LowestMidi || midi > Piece.HighestMidi)
                    throw Error("outside the 88 keys");
                notes.Add(new NotatedNote(tick, length, midi, velocity));
            }
            tick += length;
        }
        if (tick - barStart > bar)
            throw new FormatException($"{where}: the last bar holds {tick - barStart} ticks, more than {bar}.");
        return new NotatedVoice(notes, firstBar < 0 ? tick : firstBar, tick);
    }

    // Tokens parted by spaces, a chord in brackets kept whole with its length.
    private static IEnumerable<string> Tokens(string voice)
    {
        int i = 0;
        while (i < voice.Length)
        {
            if (char.IsWhiteSpace(voice[i]))
            {
                i++;
                continue;
            }
            int start = i;
            if (voice[i] == '[')
            {
                int close = voice.IndexOf(']', i);
                i = close < 0 ? voice.Length : close + 1;
            }
            while (i < voice.Length && !char.IsWhiteSpace(voice[i]))
                i++;
            yield return voice[start..i];
        }
    }

    private static long? Length(string text)
    {
        long total = 0;
        foreach (var part in text.Split('+'))
        {
            bool dotted = part.EndsWith('.');
            if (!int.TryParse(dotted ? part[..^1] : part, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value is not (1 or 2 or 4 or 8 or 16))
                return null;
            long ticks = TicksPerQuarter * 4L / value;
            total += dotted ? ticks * 3 / 2 : ticks;
        }
        return total;
    }

    private static int? Midi(string pitch, ref int octave)
    {
        if (pitch.Length == 0 || "cdefgab".IndexOf(pitch[0]) < 0)
            return null;
        int semitone = pitch[0] switch { 'c' => 0, 'd' => 2, 'e' => 4, 'f' => 5, 'g' => 7, 'a' => 9, _ => 11 };
        int i = 1;
        if (i < pitch.Length && pitch[i] is '#' or 'b')
        {
            semitone += pitch[i] == '#' ? 1 : -1;
            i++;
        }
        if (i < pitch.Length)
        {
            if (!int.TryParse(pitch[i..], NumberStyles.None, CultureInfo.InvariantCulture, out int o) || o > 8)
                return null;
            octave = o;
        }
        return (octave + 1) * 12 + semitone;
    }
}
