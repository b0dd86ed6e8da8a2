using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Sound;

/// <summary>
/// How a key struck becomes sound: shifted by the transposition, and played by one instrument, by
/// the instrument of its side of a split, or by two instruments layered at a balance. The keys
/// drawn, coins and takes stay with the key struck; only the sound (and MIDI out) moves. A note
/// shifted past either end of the 88 keys plays the end key's clip faster or slower, so it still
/// sounds at its pitch (see <see cref="VoicePart.Rate"/>).
/// </summary>
/// <param name="Transpose">Semitones the sound is shifted, -12 to 12.</param>
/// <param name="Mode">How the keys share the instruments.</param>
/// <param name="SplitKey">With a split, the upper side's lowest key (0 to 87).</param>
/// <param name="Main">The chosen instrument: the upper side of a split, the first of a layer (0 to 2).</param>
/// <param name="Second">The lower side of a split, or the layered instrument (0 to 2).</param>
/// <param name="Balance">With layers, 0 (the chosen instrument alone) to 100 (the layered one alone).</param>
public readonly record struct NoteVoicing(int Transpose, SplitMode Mode, int SplitKey, int Main, int Second, int Balance)
{
    /// <summary>The most sounds one key makes.</summary>
    public const int MaxParts = 2;

    /// <summary>Tags of a key's second sound are the key plus this, so either can be damped on its own.</summary>
    public const int SecondTag = KeyTable.Count;

    /// <summary>Every key on <paramref name="instrument"/>, as struck.</summary>
    public static NoteVoicing Plain(int instrument) => new(0, SplitMode.One, 0, instrument, instrument, 0);

    /// <summary>The stored transposition, split and layer, with <paramref name="instrument"/> as the chosen one (main thread).</summary>
    public static NoteVoicing Stored(int instrument)
    {
        var mode = PlayingSettings.SplitMode;
        return new NoteVoicing(PlayingSettings.Transpose, mode, PlayingSettings.SplitPoint - 21, instrument,
            mode == SplitMode.Split ? PlayingSettings.SplitInstrument : PlayingSettings.LayerInstrument, PlayingSettings.LayerBalance);
    }

    /// <summary>
    /// Fills <paramref name="parts"/> (room for <see cref="MaxParts"/>) with the sounds of key
    /// <paramref name="key"/> (0 to 87) and returns how many there are (none for a key outside the 88).
    /// </summary>
    public int Parts(int key, Span<VoicePart> parts)
    {
        if ((uint)key >= KeyTable.Count)
            return 0;
        int sound = key + Math.Clamp(Transpose, -PlayingSettings.MaxTranspose, PlayingSettings.MaxTranspose);
        switch (Mode)
        {
            case SplitMode.Split:
                parts[0] = new VoicePart(key < SplitKey ? Second : Main, sound, 1f, key);
                return 1;
            case SplitMode.Layer:
            {
                // Equal power: at the middle each is 3 dB down, so the pair sounds as loud as one.
                double angle = Math.Clamp(Balance, 0, 100) / 100.0 * Math.PI / 2;
                float first = (float)Math.Cos(angle), second = (float)Math.Sin(angle);
                int n = 0;
                if (first > 1e-3f)
                    parts[n++] = new VoicePart(Main, sound, first, key);
                if (second > 1e-3f)
                    parts[n++] = new VoicePart(Second, sound, second, key + SecondTag);
                return n;
            }
            default:
                parts[0] = new VoicePart(Main, sound, 1f, key);
                return 1;
        }
    }
}
