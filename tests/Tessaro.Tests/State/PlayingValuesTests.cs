using Tessaro.State;
using Tessaro.Tempo;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.State;

/// <summary>The metronome's, transposition's and split's stored values as read, and tap tempo.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayingValuesTests
{
    [Theory]
    [InlineData(PrefKeys.Metronometempo, null, 120)]
    [InlineData(PrefKeys.Metronometempo, 30, 30)]
    [InlineData(PrefKeys.Metronometempo, 300, 300)]
    [InlineData(PrefKeys.Metronometempo, 29, 120)]
    [InlineData(PrefKeys.Metronometempo, 301, 120)]
    [InlineData(PrefKeys.Metronomebeats, 6, 6)]
    [InlineData(PrefKeys.Metronomebeats, 5, 4)]   // between the bars: the default
    [InlineData(PrefKeys.Metronomebeats, 8, 4)]
    [InlineData(PrefKeys.Metronome, 1, 1)]
    [InlineData(PrefKeys.Metronome, 2, 0)]
    [InlineData(PrefKeys.Metronomevolume, 101, 70)]
    [InlineData(PrefKeys.Transpose, -12, -12)]
    [InlineData(PrefKeys.Transpose, -13, 0)]
    [InlineData(PrefKeys.Keyoctave, 3, 3)]
    [InlineData(PrefKeys.Keyoctave, -4, 0)]
    [InlineData(PrefKeys.Splitpoint, 20, 60)]
    [InlineData(PrefKeys.Splitpoint, 108, 108)]
    [InlineData(PrefKeys.Layerbalance, -1, 50)]
    public void AStoredValueOutsideItsRangeReadsAsTheDefault(string key, int? stored, int read)
    {
        var scene = KeyboardScene.Boot();
        if (stored is { } s)
            scene.Host.Preferences.SetInt(key, s);
        int value = key switch
        {
            PrefKeys.Metronometempo => PlayingSettings.MetronomeTempo,
            PrefKeys.Metronomebeats => PlayingSettings.MetronomeBeats,
            PrefKeys.Metronome => PlayingSettings.Metronome ? 1 : 0,
            PrefKeys.Metronomevolume => PlayingSettings.MetronomeVolume,
            PrefKeys.Transpose => PlayingSettings.Transpose,
            PrefKeys.Keyoctave => PlayingSettings.KeyOctave,
            PrefKeys.Splitpoint => PlayingSettings.SplitPoint,
            _ => PlayingSettings.LayerBalance,
        };
        Assert.Equal(read, value);
    }

    // What is stored (mode, second instrument, owned) and the instrument whose sounds are held beside the chosen one.
    [Theory]
    [InlineData(0, 1, true, -1)]   // one instrument
    [InlineData(1, 1, true, 1)]    // split, the electric piano below
    [InlineData(1, 1, false, 0)]   // not bought: the grand piano
    [InlineData(2, 1, true, 1)]    // layered
    [InlineData(3, 1, true, -1)]   // a mode out of range: one instrument
    public void TheSecondInstrumentIsReadFromTheStoreBeforeTheGameRuns(int mode, int second, bool owned, int held)
    {
        var store = new Tessaro.Engine.Storage.MemoryPreferenceStore();
        store.SetInt(PrefKeys.Splitmode, mode);
        store.SetInt(PrefKeys.Splitinstrument, second);
        store.SetInt(PrefKeys.Layerinstrument, second);
        if (owned)
            store.SetInt(PrefKeys.Instrument1, 1);
        Assert.Equal(held, PlayingSettings.SecondInstrumentIn(store));
    }

    // Taps (seconds) and the tempo after each: none for the first, then the mean of up to four intervals.
    [Theory]
    [InlineData(new[] { 0.0, 0.5, 1.0, 1.5 }, new[] { 0, 120, 120, 120 })]
    [InlineData(new[] { 0.0, 0.5, 1.1, 1.5, 2.0, 2.5 }, new[] { 0, 120, 109, 120, 120, 120 })] // one late tap moves it a little
    [InlineData(new[] { 0.0, 0.1 }, new[] { 0, 300 })]          // faster than 300: the fastest
    [InlineData(new[] { 0.0, 2.4 }, new[] { 0, 30 })]           // slower than 30 (25 a minute): the slowest
    [InlineData(new[] { 0.0, 0.5, 3.5, 4.0 }, new[] { 0, 120, 0, 120 })] // a pause of 3 s counts afresh
    public void TapTempoIsTheMeanOfTheLastIntervalsWithinRange(double[] taps, int[] tempos)
    {
        var tap = new TapTempo();
        Assert.Equal(tempos, taps.Select(t => tap.Tap(t) ?? 0));
    }
}
