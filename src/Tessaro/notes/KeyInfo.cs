namespace Tessaro.Notes;

/// <summary>One key of the 88: its place in pitch order, MIDI note, name, colour, key number and place among the white keys (-1 for a black key).</summary>
public sealed record KeyInfo(int Index, int Midi, string Name, bool IsBlack, string Number, int WhiteIndex)
{
    /// <summary>The equal-tempered frequency in hertz, A4 = 440 Hz.</summary>
    public double Frequency => 440.0 * Math.Pow(2.0, (Midi - 69) / 12.0);

    /// <summary>Scientific pitch name, e.g. "C4", "A#0".</summary>
    public string PitchName
    {
        get
        {
            string[] names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
            return names[Midi % 12] + (Midi / 12 - 1);
        }
    }
}
