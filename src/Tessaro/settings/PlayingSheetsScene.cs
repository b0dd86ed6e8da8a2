using Tessaro.Engine;
using Tessaro.UiKit;
using Tessaro.State;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the Playing page's sheets beside the keyboard's: the row of chips that chooses the sheet
/// shown, the metronome's sheet (on and off, tempo with a tap button, bar, click volume) and the
/// transposition and split's (transpose, the computer keys' octave, one instrument, split or layer,
/// the second instrument, the split point with its "choose on the keys" button, the layer's
/// balance). Every sheet lies on the page's rows, so the small window's flow places them all alike.
/// </summary>
internal static class PlayingSheetsScene
{
    private const float LabelX = -5.75f, ControlX = 2.0f, ValueX = 4.65f;

    /// <summary>The sheets' names on their chips, in order.</summary>
    public static readonly string[] SheetNames = { "Keyboard", "Metronome", "Transpose and split" };

    private static readonly (string Title, string Note)[] MetronomeRows =
    {
        ("Metronome", "Ticks the beat, the first of each bar accented (Ctrl+M)"),
        ("Tempo", "Clicks a minute; tap the button (or Ctrl+T) in time to set it"),
        ("Bar", "Clicks to a bar; in 6/8 each click is an eighth note"),
        ("Click volume", "How loud the metronome ticks"),
    };

    private static readonly (string Title, string Note)[] SplitRows =
    {
        ("Transpose", "The sound in semitones; the keys drawn stay (Ctrl+Up, Ctrl+Down)"),
        ("Key octave", "Moves the computer keys' rows by octaves (Page Up, Page Down)"),
        ("Split and layer", "Two instruments: one for each side of a key, or both at once"),
        ("Second instrument", "Below the split, or layered; the other is the Instruments page's"),
        ("Split point", "The upper side's lowest key: choose it by clicking a key"),
        ("Balance", "Layered: from the chosen instrument alone to the second alone"),
    };

    /// <summary>
    /// Adds the chips and the other sheets to the Playing page built so far in <paramref name="f"/>:
    /// everything already on the page, but its panels and rules, is the keyboard's sheet.
    /// </summary>
    public static void Build(SettingsFrame f, SettingsFive page)
    {
        var halves = SettingsLook.Themes.Select(t => f.Page.FindChild("Playing" + t.Suffix)!).ToArray();
        var keyboard = new List<SceneObject>();
        foreach (var c in f.Page.Children)
        {
            if (Array.IndexOf(halves, c) < 0)
                keyboard.Add(c);
        }
        foreach (var half in halves)
        {
            foreach (var c in half.Children)
            {
                if (c.Name.StartsWith("RowTitle", StringComparison.Ordinal) || c.Name.StartsWith("RowNote", StringComparison.Ordinal))
                    keyboard.Add(c);
            }
        }

        var sheets = f.Controller.AddComponent<PlayingSheets>();
        sheets.Layout = f.Layout;
        sheets.Members.Add(keyboard);
        var metronome = f.Controller.AddComponent<MetronomeSheet>();
        sheets.Members.Add(BuildMetronome(f, halves, metronome));
        var split = f.Controller.AddComponent<SplitSheet>();
        sheets.Members.Add(BuildSplit(f, halves, split));
        sheets.Rows.AddRange(new[] { SettingsFiveScene.RowY.Length, MetronomeRows.Length, SplitRows.Length });
        // The rules between rows, so that a sheet of fewer rows shows none under its last.
        foreach (var half in halves)
        {
            foreach (var c in half.Children)
            {
                if (c.Name.StartsWith("RowRule", StringComparison.Ordinal) && int.TryParse(c.Name.AsSpan(7, c.Name.Length - 7 - SettingsLook.Themes[Array.IndexOf(halves, half)].Suffix.Length), out int row))
                    sheets.Rules.Add((c, row));
            }
        }

        // The chips, at the panel's top.
        float chipW = 2.6f, gap = 0.16f;
        float x0 = -(SheetNames.Length * chipW + (SheetNames.Length - 1) * gap) / 2f + chipW / 2f;
        for (int i = 0; i < SheetNames.Length; i++)
        {
            int sheet = i;
            var chip = Box(f.Page, "Sheet" + i, x0 + i * (chipW + gap), SettingsFiveScene.SheetsY, chipW, 0.42f, SettingsLook.TabFill, radius: 0.21f, outline: SettingsLook.Neutral.Mid, outlineWidth: 0.02f);
            var text = Label(chip, "Caption", SheetNames[i], 0f, 0f, chipW - 0.1f, 0.38f, 0.2f, Palette.PanelText, bold: true);
            MakeButton(chip, () => sheets.Show(sheet, click: true));
            sheets.Chips.Add((chip, text));
        }
    }

    private static List<SceneObject> BuildMetronome(SettingsFrame f, SceneObject[] halves, MetronomeSheet s)
    {
        var rows = SettingsFiveScene.RowY;
        var node = Node(f.Page, "MetronomeSheet");
        var members = Titles(halves, "Metronome", MetronomeRows);
        members.Add(node);

        (s.OnLook, s.OnText) = SettingsFiveScene.Switch(node, "Metronome", rows[0], s.OnSwitch);
        s.Tempo = Slider(node, s.Fills, "Tempo", ControlX - 0.55f, rows[1], 3.1f, PlayingSettings.MinTempo, PlayingSettings.MaxTempo, ValueX - 1.1f);
        s.Tempo.Committed = s.TempoSet;
        Kit(node, "Tap", ControlX + 2.75f, rows[1], 0.95f, "Tap", s.TapButton);
        for (int i = 0; i < PlayingSettings.Bars.Length; i++)
        {
            int beats = PlayingSettings.Bars[i];
            var chip = Box(node, "Bar" + beats, ControlX - 1.3f + i * 1.12f, rows[2], 1.0f, 0.42f, SettingsLook.TabFill, radius: 0.21f, outline: SettingsLook.Neutral.Mid, outlineWidth: 0.02f);
            var text = Label(chip, "Caption", $"{beats}/{(beats == 6 ? 8 : 4)}", 0f, 0f, 0.9f, 0.38f, 0.22f, Palette.PanelText, bold: true);
            MakeButton(chip, () => s.BarChosen(beats));
            s.Bars.Add((chip, text, beats));
        }
        s.Volume = Slider(node, s.Fills, "ClickVolume", ControlX, rows[3], 4.2f, 0, 100, ValueX);
        s.Volume.Committed = s.VolumeSet;
        return members;
    }

    private static List<SceneObject> BuildSplit(SettingsFrame f, SceneObject[] halves, SplitSheet s)
    {
        var rows = SettingsFiveScene.RowY;
        var node = Node(f.Page, "SplitSheet");
        var members = Titles(halves, "Split", SplitRows);
        members.Add(node);

        s.TransposeText = Stepper(node, "Transpose", rows[0], () => s.TransposeBy(-1), () => s.TransposeBy(1));
        s.OctaveText = Stepper(node, "KeyOctave", rows[1], () => s.OctaveBy(-1), () => s.OctaveBy(1));
        string[] modes = { "One", "Split", "Layer" };
        for (int i = 0; i < modes.Length; i++)
        {
            var mode = (SplitMode)i;
            var chip = Box(node, "Mode" + modes[i], ControlX - 1.0f + i * 1.45f, rows[2], 1.3f, 0.42f, SettingsLook.TabFill, radius: 0.21f, outline: SettingsLook.Neutral.Mid, outlineWidth: 0.02f);
            var text = Label(chip, "Caption", modes[i], 0f, 0f, 1.2f, 0.38f, 0.22f, Palette.PanelText, bold: true);
            MakeButton(chip, () => s.ModeChosen(mode));
            s.Modes.Add((chip, text, mode));
        }
        s.SecondText = Stepper(node, "Second", rows[3], () => s.SecondBy(-1), () => s.SecondBy(1), valueW: 2.3f);
        s.PointText = Label(node, "SplitPointValue", "", ControlX - 1.1f, rows[4], 1.2f, 0.45f, 0.26f, Palette.PanelText, bold: true);
        Kit(node, "ChooseSplit", ControlX + 1.45f, rows[4], 2.9f, "Choose on the keys", s.ChooseOnKeys);
        s.Balance = Slider(node, s.Fills, "Balance", ControlX, rows[5], 4.2f, 0, 100, ValueX);
        s.Balance.Committed = s.BalanceSet;
        return members;
    }

    // Each row's title and note, in both themes' halves (the keyboard's sheet has its own there).
    private static List<SceneObject> Titles(SceneObject[] halves, string stem, (string Title, string Note)[] rows)
    {
        var made = new List<SceneObject>();
        for (int h = 0; h < halves.Length; h++)
        {
            var t = SettingsLook.Themes[h];
            for (int i = 0; i < rows.Length; i++)
            {
                float y = SettingsFiveScene.RowY[i];
                made.Add(Label(halves[h], stem + "Title" + i + t.Suffix, rows[i].Title, LabelX + 1.9f, y + 0.13f, 3.8f, 0.42f, 0.3f, t.Light, bold: true, align: TextAlign.Left).Owner);
                made.Add(Label(halves[h], stem + "Note" + i + t.Suffix, rows[i].Note, LabelX + 2.9f, y - 0.22f, 5.8f, 0.3f, 0.17f, Palette.PanelMuted, align: TextAlign.Left).Owner);
            }
        }
        return made;
    }

    // A slider of its own width and place; its filled parts (one per theme) go into `fills` for the theme.
    private static PlayingSlider Slider(SceneObject parent, List<(SceneObject Gold, SceneObject Silver)> fills, string name, float x, float y, float w, int min, int max, float valueX)
    {
        var track = Node(parent, name + "Slider", x, y, w, 0.56f);
        track.HitTarget = true;
        Box(track, name + "Track", 0f, 0f, w, 0.12f, SettingsLook.TabFill, radius: 0.06f, outline: SettingsLook.Neutral.Deep, outlineWidth: 0.015f);
        var pair = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var t = SettingsLook.Themes[i];
            pair[i] = Box(track, name + "Fill" + t.Suffix, 0f, 0f, w, 0.12f, t.Light, t.Mid, radius: 0.06f);
        }
        fills.Add((pair[0], pair[1]));
        var knob = Box(track, name + "Knob", 0f, 0f, 0.38f, 0.38f, SettingsLook.Cream, Color.FromHex(0xCFC6B4), outline: SettingsLook.Neutral.Deep, outlineWidth: 0.02f, shape: Shape.Ellipse);
        var value = Label(parent, name + "Value", "", valueX, y, 0.9f, 0.45f, 0.28f, Palette.PanelText, bold: true, align: TextAlign.Right);
        var s = track.AddComponent<PlayingSlider>();
        s.Min = min;
        s.Max = max;
        s.Knob = knob;
        s.Fills = pair;
        s.ValueText = value;
        return s;
    }

    // Two round buttons, − and +, with the value between them.
    private static Text Stepper(SceneObject parent, string name, float y, Action down, Action up, float valueW = 1.1f)
    {
        float x = ControlX - 1.2f;
        Kit(parent, name + "Down", x, y, 0.5f, "-", down);
        var value = Label(parent, name + "Value", "", x + 0.3f + valueW / 2f, y, valueW, 0.45f, 0.26f, Palette.PanelText, bold: true);
        Kit(parent, name + "Up", x + 0.6f + valueW, y, 0.5f, "+", up);
        return value;
    }

    // A small button in the page's neutral outline, whatever the theme.
    private static void Kit(SceneObject parent, string name, float x, float y, float w, string caption, Action onClick) =>
        Ui.Button(parent, name, x, y, w, 0.44f, caption, ButtonSkin.Outlined(SettingsLook.Neutral), () =>
        {
            PageSteps.Click();
            onClick();
        }, 0.22f);
}
