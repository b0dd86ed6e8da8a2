using System.Globalization;
using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The Playing page's sheet of transposition and split: transpose (-12 to 12 semitones), the
/// computer keys' octave (-3 to 3), one instrument, a split or a layer, the second instrument
/// (only instruments bought are offered; the first is the one chosen on the Instruments page), the
/// split point with the button that goes to the keys to choose it, and the layer's balance. Every
/// change is stored at once, and the second instrument's sounds are loaded as soon as it is chosen.
/// </summary>
public sealed class SplitSheet : Component
{
    /// <summary>The values shown between the steppers' buttons.</summary>
    public Text? TransposeText, OctaveText, SecondText;

    /// <summary>The split point's name.</summary>
    public Text? PointText;

    /// <summary>The layer's balance slider (0 to 100).</summary>
    public PlayingSlider? Balance;

    /// <summary>The chips of one instrument, split and layer.</summary>
    public readonly List<(SceneObject Chip, Text Caption, SplitMode Mode)> Modes = new();

    /// <summary>The slider's filled parts in both themes.</summary>
    public readonly List<(SceneObject Gold, SceneObject Silver)> Fills = new();

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var (gold, silver) in Fills)
            PageSteps.Pair(gold, silver);
        Show();
    }

    /// <summary>Shifts the sound by <paramref name="step"/> semitones, within -12 to 12.</summary>
    public void TransposeBy(int step) => Store(PrefKeys.Transpose, Math.Clamp(PlayingSettings.Transpose + step, -PlayingSettings.MaxTranspose, PlayingSettings.MaxTranspose));

    /// <summary>Shifts the computer keys by <paramref name="step"/> octaves, within -3 to 3.</summary>
    public void OctaveBy(int step) => Store(PrefKeys.Keyoctave, Math.Clamp(PlayingSettings.KeyOctave + step, -PlayingSettings.MaxKeyOctave, PlayingSettings.MaxKeyOctave));

    /// <summary>One instrument, a split or a layer.</summary>
    public void ModeChosen(SplitMode mode)
    {
        PageSteps.Click();
        Store(PrefKeys.Splitmode, (int)mode);
        LoadSounds();
    }

    /// <summary>The next (or previous) instrument bought, for the split's lower side or the layer, as the mode is.</summary>
    public void SecondBy(int step)
    {
        var owned = Enumerable.Range(0, 3).Where(PlayingSettings.IsOwned).ToArray();
        bool layer = PlayingSettings.SplitMode == SplitMode.Layer;
        int now = layer ? PlayingSettings.LayerInstrument : PlayingSettings.SplitInstrument;
        int at = Math.Max(0, Array.IndexOf(owned, now));
        int next = owned[((at + step) % owned.Length + owned.Length) % owned.Length];
        Store(layer ? PrefKeys.Layerinstrument : PrefKeys.Splitinstrument, next);
        LoadSounds();
    }

    /// <summary>Goes to the keys, where the next key clicked becomes the split point.</summary>
    public void ChooseOnKeys()
    {
        Game.Services.Resolve<PlayingChoices>().ChoosingSplit = true;
        SceneLoader.Load(SceneNames.GamePiano);
    }

    /// <summary>The balance slider was let go.</summary>
    public void BalanceSet(int balance) => Store(PrefKeys.Layerbalance, Math.Clamp(balance, 0, 100));

    private void Store(string key, int value)
    {
        Game.Services.Preferences.SetInt(key, value);
        Show();
    }

    // The chosen instrument and the second one are the ones kept in memory.
    private void LoadSounds() => Game.Services.Resolve<SoundLibrary>().Choose(Math.Clamp(Prefs.GetInt(PrefKeys.Instrument), 0, 2), PlayingSettings.SecondInstrument);

    private static string Signed(int v) => (v > 0 ? "+" : "") + v.ToString(CultureInfo.InvariantCulture);

    private void Show()
    {
        if (TransposeText != null)
            TransposeText.Value = Signed(PlayingSettings.Transpose);
        if (OctaveText != null)
            OctaveText.Value = Signed(PlayingSettings.KeyOctave);
        var mode = PlayingSettings.SplitMode;
        if (SecondText != null)
            SecondText.Value = SplitChooser.InstrumentNames[mode == SplitMode.Layer ? PlayingSettings.LayerInstrument : PlayingSettings.SplitInstrument];
        if (PointText != null)
            PointText.Value = PlayingControls.PitchName(PlayingSettings.SplitPoint);
        Balance?.Show(PlayingSettings.LayerBalance);
        foreach (var (chip, caption, m) in Modes)
            PlayingSheets.Mark(chip, caption, m == mode);
    }
}
