using Tessaro.Notes;

namespace Tessaro.Sound;

/// <summary>One sound a key struck makes (see <see cref="NoteVoicing"/>).</summary>
/// <param name="Instrument">The instrument it plays on, 0 to 2.</param>
/// <param name="Key">The key it sounds at, in the keys' numbering: 0 is A0; below 0 or above 87 when transposed past either end.</param>
/// <param name="Gain">Its share of the note's level, 0 to 1.</param>
/// <param name="Tag">What the mixer knows it by, so it can be damped and replaced on its own.</param>
public readonly record struct VoicePart(int Instrument, int Key, float Gain, int Tag)
{
    /// <summary>The key whose clip it plays: its own, or the nearest end of the 88.</summary>
    public int ClipKey => Math.Clamp(Key, 0, KeyTable.Count - 1);

    /// <summary>How fast the clip plays: 1 for a key of the 88, and past either end a semitone's ratio for each key beyond.</summary>
    public float Rate => Key == ClipKey ? 1f : MathF.Pow(2f, (Key - ClipKey) / 12f);
}
