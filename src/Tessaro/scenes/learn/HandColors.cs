using Tessaro.Engine;
using Tessaro.Learning;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// The learning view's colours in one theme: the field the notes fall on, its beat and bar lines,
/// each hand's notes (the player's full, the app's dimmer, a note of a black key a shade deeper),
/// notes already struck right, notes missed, the loop's lines and the ink of note names. Gold is
/// warm (amber right hand, teal left), silver cool (sky blue right, lilac left).
/// </summary>
public sealed record HandColors
{
    /// <summary>The gold theme's colours.</summary>
    public static readonly HandColors Gold = new()
    {
        Field = Color.FromHex(0x1A1612),
        Beat = Color.FromHex(0x2E2720),
        BarLine = Color.FromHex(0x574A3B),
        Right = Color.FromHex(0xF0A640),
        Left = Color.FromHex(0x3CB5AE),
        Loop = Color.FromHex(0xE5C46B),
    };

    /// <summary>The silver theme's colours.</summary>
    public static readonly HandColors Silver = new()
    {
        Field = Color.FromHex(0x14171B),
        Beat = Color.FromHex(0x262B32),
        BarLine = Color.FromHex(0x4A5461),
        Right = Color.FromHex(0x5DBBEA),
        Left = Color.FromHex(0xB58AE0),
        Loop = Color.FromHex(0xC9D3DE),
    };

    /// <summary>The field's colour.</summary>
    public required Color Field { get; init; }

    /// <summary>A beat's line.</summary>
    public required Color Beat { get; init; }

    /// <summary>A bar's line.</summary>
    public required Color BarLine { get; init; }

    /// <summary>The right hand's notes.</summary>
    public required Color Right { get; init; }

    /// <summary>The left hand's notes.</summary>
    public required Color Left { get; init; }

    /// <summary>The loop's first and last lines.</summary>
    public required Color Loop { get; init; }

    /// <summary>The colours of the theme.</summary>
    public static HandColors Of(bool gold) => gold ? Gold : Silver;

    /// <summary>The colour of a note of <paramref name="hand"/>: the player's or the app's, on a black key or not, as it was played.</summary>
    public Color Note(Hand hand, bool players, bool black, NoteJudgement judged)
    {
        var c = hand == Hand.Left ? Left : Right;
        if (judged == NoteJudgement.Missed)
            c = Color.FromHex(0x6E6A66);
        else if (judged != NoteJudgement.Pending)
            c = Color.Lerp(c, Color.White, 0.55f);
        else if (!players)
            c = Color.Lerp(c, Field, 0.5f);
        return black ? c.Scaled(0.78f) : c;
    }

    /// <summary>The ink of a note's name on its bar: dark on the light bars, light on the dim ones.</summary>
    public Color Ink(Color bar) => 0.2126f * bar.R + 0.7152f * bar.G + 0.0722f * bar.B > 0.33f ? Color.FromHex(0x15120F) : Color.FromHex(0xF4EFE6);
}
