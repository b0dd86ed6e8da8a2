using Tessaro.Learning;

namespace Tessaro.Tests.Learning;

/// <summary>Small pieces the learning tests play.</summary>
internal static class TestPieces
{
    public const int C3 = 48, G3 = 55, C4 = 60, E4 = 64, G4 = 67, C5 = 72;

    /// <summary>The key (0 to 87) of a MIDI note.</summary>
    public static int Key(int midi) => midi - Piece.LowestMidi;

    /// <summary>
    /// Four bars of 4/4 at 120 quarters a minute (a bar is 2 s), for two hands on two named
    /// tracks, the same two bars twice. Right: C4 on beats 1 to 4 of the bar, then the chord E4 G4
    /// for a half and C5 for a half. Left: C3 and G3 as halves, then C3 held a whole bar.
    /// </summary>
    public static Piece March()
    {
        var b = new MidiBuilder().Tempo(0, 120).Meter(0, 4, 4);
        int right = b.Track("Right hand"), left = b.Track("Left hand");
        for (int pass = 0; pass < 2; pass++)
        {
            double o = pass * 8;
            for (int i = 0; i < 4; i++)
                b.Note(right, o + i, 1, C4);
            b.Note(right, o + 4, 2, E4).Note(right, o + 4, 2, G4).Note(right, o + 6, 2, C5);
            b.Note(left, o, 2, C3).Note(left, o + 2, 2, G3).Note(left, o + 4, 4, C3);
        }
        return Piece.Read(b.Bytes(), "march.mid");
    }
}
