using Tessaro.Engine;
using Tessaro.Tempo;

namespace Tessaro.Settings;

/// <summary>
/// The Playing page's metronome sheet: the on/off switch, the tempo slider with its tap button,
/// the bar's chips (2/4, 3/4, 4/4, 6/8) and the click volume; every change is stored at once.
/// </summary>
public sealed class MetronomeSheet : Component
{
    /// <summary>The switch's "On" look and its state text.</summary>
    public SceneObject? OnLook;

    /// <summary>The switch's state text.</summary>
    public Text? OnText;

    /// <summary>The tempo slider (30 to 300).</summary>
    public PlayingSlider? Tempo;

    /// <summary>The click volume slider (0 to 100).</summary>
    public PlayingSlider? Volume;

    /// <summary>The bar's chips with their captions and clicks to a bar.</summary>
    public readonly List<(SceneObject Chip, Text Caption, int Beats)> Bars = new();

    /// <summary>The sliders' filled parts in both themes.</summary>
    public readonly List<(SceneObject Gold, SceneObject Silver)> Fills = new();

    private Metronome metronome = null!;

    /// <inheritdoc />
    protected override void Awake() => metronome = Game.Services.Resolve<Metronome>();

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var (gold, silver) in Fills)
            PageSteps.Pair(gold, silver);
        Show();
    }

    /// <summary>The switch: the metronome on when off, off when on.</summary>
    public void OnSwitch()
    {
        PageSteps.Click();
        metronome.Toggle();
        Show();
    }

    /// <summary>The tempo slider was let go.</summary>
    public void TempoSet(int tempo)
    {
        metronome.SetTempo(tempo);
        Show();
    }

    /// <summary>The tap button: from the second tap on, the taps' tempo is set.</summary>
    public void TapButton()
    {
        metronome.Tap();
        Show();
    }

    /// <summary>A bar's chip: that many clicks to a bar.</summary>
    public void BarChosen(int beats)
    {
        PageSteps.Click();
        metronome.SetBeats(beats);
        Show();
    }

    /// <summary>The click volume slider was let go.</summary>
    public void VolumeSet(int volume) => metronome.SetVolume(volume);

    private void Show()
    {
        bool on = metronome.IsOn;
        OnLook?.SetActive(on);
        if (OnText != null)
            OnText.Value = on ? "On" : "Off";
        Tempo?.Show(metronome.Tempo);
        Volume?.Show(metronome.Volume);
        foreach (var (chip, caption, beats) in Bars)
            PlayingSheets.Mark(chip, caption, beats == metronome.Beats);
    }
}
