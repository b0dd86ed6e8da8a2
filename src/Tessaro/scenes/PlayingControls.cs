using System.Globalization;
using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.State;
using Tessaro.Tempo;

namespace Tessaro.Scenes;

/// <summary>
/// The main scene's playing controls: the metronome button (and Ctrl+M) turns the metronome on and
/// off, Ctrl+T taps its tempo, Ctrl+Up and Ctrl+Down transpose the sound by a semitone (within
/// -12 to 12, stored as "Transpose"); the button shows the tempo and bar, and its lamp lights with
/// each click; the playing plate shows the transposition while it is not 0, and the split point or
/// the layer while the keys are split or layered.
/// </summary>
public sealed class PlayingControls : Component
{
    /// <summary>The lamp's colours: off, on between clicks, at a click, at the first beat of a bar.</summary>
    public static readonly Color LampOff = Color.FromHex(0x3A342C), LampOn = Color.FromHex(0x2E6B3A), LampClick = Color.FromHex(0x74F08A), LampAccent = Color.FromHex(0xFFB43C);

    /// <summary>How long the lamp stays bright after a click, in seconds.</summary>
    public const double FlashSeconds = 0.1;

    /// <summary>The button's gold and silver looks.</summary>
    public readonly List<(SceneObject Gold, SceneObject Silver)> Looks = new();

    /// <summary>The tempo and bar on the button, one text per look.</summary>
    public Text[] TempoTexts = Array.Empty<Text>();

    /// <summary>The beat lamp.</summary>
    public SceneObject Lamp = null!;

    /// <summary>The playing plate, shown while the keys are transposed, split or layered.</summary>
    public SceneObject Status = null!;

    /// <summary>The plate's text.</summary>
    public Text StatusText = null!;

    private Metronome metronome = null!;
    private string shownTempo = "";
    private string shownStatus = "";
    private Color shownLamp;

    /// <inheritdoc />
    protected override void Awake() => metronome = Game.Services.Resolve<Metronome>();

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var (gold, silver) in Looks)
        {
            gold.SetActive(Global.Gold);
            silver.SetActive(!Global.Gold);
        }
        Refresh();
    }

    /// <summary>The metronome button: on when off, off when on.</summary>
    public void MetronomeButton()
    {
        metronome.Toggle();
        Refresh();
    }

    /// <summary>Shifts the sound by <paramref name="semitones"/>, within -12 to 12, and stores it.</summary>
    public void Transpose(int semitones)
    {
        int t = Math.Clamp(PlayingSettings.Transpose + semitones, -PlayingSettings.MaxTranspose, PlayingSettings.MaxTranspose);
        Game.Services.Preferences.SetInt(PrefKeys.Transpose, t);
        Refresh();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // While a piece is open, Ctrl+M and Ctrl+Up/Down are the learning view's (its mode and speed).
        bool learning = Game.Find("Learning")?.GetComponent<Tessaro.Scenes.Learn.LearningView>() is { IsOpen: true };
        if (!learning && Game.WasKeyPressedWithCtrl(Key.M))
            MetronomeButton();
        if (Game.WasKeyPressedWithCtrl(Key.T))
            metronome.Tap();
        if (!learning && Game.WasKeyPressedWithCtrl(Key.Up))
            Transpose(1);
        if (!learning && Game.WasKeyPressedWithCtrl(Key.Down))
            Transpose(-1);
        Refresh();
    }

    /// <summary>The plate's text for a transposition, split and layer: empty when none is in use.</summary>
    public static string StatusLine(int transpose, SplitMode mode, int splitPoint)
    {
        string shift = transpose == 0 ? "" : (transpose > 0 ? "+" : "") + transpose.ToString(CultureInfo.InvariantCulture);
        string keys = mode switch
        {
            SplitMode.Split => "SPLIT " + PitchName(splitPoint),
            SplitMode.Layer => "LAYERED",
            _ => "",
        };
        if (shift == "")
            return keys;
        return keys == "" ? "TRANSPOSE " + shift : shift + " · " + keys;
    }

    /// <summary>The pitch name of a MIDI note, e.g. "C4", "F#2".</summary>
    public static string PitchName(int midi) => midi is >= 21 and <= 108 ? KeyTable.All[midi - 21].PitchName : "?";

    private void Refresh()
    {
        string tempo = $"{metronome.Tempo} {metronome.Beats}/{(metronome.Beats == 6 ? 8 : 4)}";
        if (tempo != shownTempo)
        {
            shownTempo = tempo;
            foreach (var t in TempoTexts)
                t.Value = tempo;
        }
        var lamp = LampOff;
        if (metronome.IsOn)
        {
            // The lamp follows the clicks, so the loop keeps the display's pace while they run.
            Game.RequestFrame();
            lamp = metronome.LastClick is { } click && click.Ago < FlashSeconds ? (click.Beat == 0 ? LampAccent : LampClick) : LampOn;
        }
        if (lamp != shownLamp && Lamp.GetComponent<Sprite>() is { } sprite)
        {
            shownLamp = lamp;
            sprite.Color = lamp;
        }
        string status = StatusLine(PlayingSettings.Transpose, PlayingSettings.SplitMode, PlayingSettings.SplitPoint);
        if (status != shownStatus)
        {
            shownStatus = status;
            StatusText.Value = status;
        }
        if (Status.ActiveSelf != (status != ""))
            Status.SetActive(status != "");
    }
}
