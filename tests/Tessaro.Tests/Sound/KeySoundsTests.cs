using Tessaro.Notes;
using Tessaro.State;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.Sound;

/// <summary>
/// What a key struck plays as the transposition, split and layer stored have it: which clips, at
/// what rate and share of the level. The grand piano is the chosen instrument; the guitar is the
/// second one (owned or not).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeySoundsTests
{
    private const string T = PrefKeys.Transpose, M = PrefKeys.Splitmode, P = PrefKeys.Splitpoint, S = PrefKeys.Splitinstrument,
        L = PrefKeys.Layerinstrument, B = PrefKeys.Layerbalance, Own = PrefKeys.Instrument2;

    public static TheoryData<string, int, string[], float[]> Cases => new()
    {
        // As struck.
        { "", 60, new[] { "GrandFourC" }, new[] { 1f } },
        // Transposed: the clip of the key sounded; past either end, the end key's at a rate.
        { $"{T}=5", 60, new[] { "GrandFourF" }, new[] { 1f } },
        { $"{T}=-12", 69, new[] { "GrandThreeA" }, new[] { 1f } },
        { $"{T}=7", 105, new[] { "GrandEightC" }, new[] { 1f } },
        { $"{T}=-12", 21, new[] { "GrandZeroA" }, new[] { 1f } },
        // Out of range: no transposition.
        { $"{T}=13", 60, new[] { "GrandFourC" }, new[] { 1f } },
        // Split at C4: the guitar below once bought, the grand piano from C4 up; transposed as well.
        { $"{M}=1 {P}=60 {S}=2 {Own}=1", 59, new[] { "AcousticThreeB" }, new[] { 1f } },
        { $"{M}=1 {P}=60 {S}=2 {Own}=1", 60, new[] { "GrandFourC" }, new[] { 1f } },
        { $"{M}=1 {P}=60 {S}=2 {Own}=1 {T}=2", 58, new[] { "AcousticFourC" }, new[] { 1f } },
        { $"{M}=1 {P}=64 {S}=2 {Own}=1 {T}=-2", 62, new[] { "AcousticFourC" }, new[] { 1f } },
        // Not bought: the grand piano on both sides.
        { $"{M}=1 {P}=60 {S}=2", 59, new[] { "GrandThreeB" }, new[] { 1f } },
        // A split point out of range reads as C4.
        { $"{M}=1 {P}=200 {S}=2 {Own}=1", 59, new[] { "AcousticThreeB" }, new[] { 1f } },
        // Layered: both at equal power in the middle, one alone at either end of the balance.
        { $"{M}=2 {L}=2 {Own}=1 {B}=50", 60, new[] { "GrandFourC", "AcousticFourC" }, new[] { MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) } },
        { $"{M}=2 {L}=2 {Own}=1", 60, new[] { "GrandFourC", "AcousticFourC" }, new[] { MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) } },
        { $"{M}=2 {L}=2 {Own}=1 {B}=0", 60, new[] { "GrandFourC" }, new[] { 1f } },
        { $"{M}=2 {L}=2 {Own}=1 {B}=100", 60, new[] { "AcousticFourC" }, new[] { 1f } },
        { $"{M}=2 {L}=2 {Own}=1 {B}=25 {T}=1", 59, new[] { "GrandFourC", "AcousticFourC" }, new[] { MathF.Cos(MathF.PI / 8), MathF.Sin(MathF.PI / 8) } },
        // A mode out of range: one instrument.
        { $"{M}=3 {L}=2 {Own}=1", 60, new[] { "GrandFourC" }, new[] { 1f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AKeyPlaysTheClipsOfItsSoundAtTheirRatesAndShares(string stored, int midi, string[] clips, float[] shares)
    {
        var scene = KeyboardScene.Boot();
        foreach (var pair in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            scene.Host.Preferences.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        scene.Midi.Press(midi, 127);
        scene.Host.Step();

        Assert.Equal(clips, scene.Host.Audio.PlayedNames);
        // The key sounded, and the clip's key: past the ends the clip plays faster or slower by
        // the semitones beyond.
        int sounded = midi - 21 + PlayingSettings.Transpose;
        int clipKey = Math.Clamp(sounded, 0, KeyTable.Count - 1);
        for (int i = 0; i < clips.Length; i++)
        {
            var o = scene.Host.Audio.Options[i];
            Assert.Equal(shares[i], o.Volume, 4); // full velocity: the share alone
            Assert.Equal(MathF.Pow(2f, (sounded - clipKey) / 12f), o.Rate, 4);
            // The key struck tags its sounds, a layer's second apart from the first, so either is damped on its own.
            bool second = stored.Contains($"{M}=2", StringComparison.Ordinal) && clips[i].StartsWith("Acoustic", StringComparison.Ordinal);
            Assert.Equal(midi - 21 + (second ? KeyTable.Count : 0), o.Tag);
        }
        // The key drawn is the key struck.
        Assert.True(scene.View.Down[midi - 21].ActiveSelf);
    }
}
