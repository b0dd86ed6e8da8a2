using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.UiKit;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the Playing page "Scenes/SettingsFive": on one panel, under a row of sheets to choose
/// from, the keyboard's sheet: the volume slider, the dampers and touch-velocity switches, the
/// computer keyboard's velocity slider, how many white keys the piano shows across the window,
/// whether the keys show their computer letters, and the MIDI devices listened to; then the
/// metronome's sheet and the transposition and split's (see <see cref="PlayingSheetsScene"/>), on
/// the same rows.
/// </summary>
public static class SettingsFiveScene
{
    private const float LabelX = -5.75f, ControlX = 2.0f, SliderW = 4.2f, ValueX = 4.65f, SwitchX = 3.55f;
    private const float PanelY = -0.74f, PanelH = 5.56f, RowH = 0.68f;

    /// <summary>Where the row of sheets sits, at the panel's top.</summary>
    internal const float SheetsY = 1.7f;

    /// <summary>The rows' heights on the page; every sheet lays its rows on these.</summary>
    internal static readonly float[] RowY = { 1.2f, 0.5f, -0.2f, -0.9f, -1.6f, -2.3f, -3.0f };
    private static readonly (string Title, string Note)[] Rows =
    {
        ("Volume", "How loud everything plays"),
        ("Dampers", "Releasing a key stops its note, as on a real piano"),
        ("Touch velocity", "Strike a key near its front to play louder"),
        ("Key velocity", "How hard the computer keyboard strikes"),
        ("Keys in view", "White keys shown across the window"),
        ("Key letters", "Each key shows the computer key that plays it"),
        ("MIDI devices", "Keyboards plugged in are connected by themselves"),
    };

    /// <summary>Builds the page into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var f = SettingsFrame.Build(scene, 4, selling: false);
        var page = f.Controller.AddComponent<SettingsFive>();
        f.FillPage(page);
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, page.InstrumentsPage);

        foreach (var t in SettingsLook.Themes)
        {
            var half = Ui.Node(f.Page, "Playing" + t.Suffix);
            Panel(half, "PlayingPanel" + t.Suffix, 0f, PanelY, 12.3f, PanelH, t);
            f.Layout.HideWhenReflowed(half.FindChild("PlayingPanel" + t.Suffix)!);
            f.Layout.HideWhenReflowed(half.FindChild("PlayingPanel" + t.Suffix + "Shadow")!);
            for (int i = 0; i < Rows.Length; i++)
            {
                // Title and note kept clear of the rules between the rows.
                Label(half, "RowTitle" + i + t.Suffix, Rows[i].Title, LabelX + 1.9f, RowY[i] + 0.14f, 3.8f, 0.4f, 0.28f, t.Light, bold: true, align: TextAlign.Left);
                Label(half, "RowNote" + i + t.Suffix, Rows[i].Note, LabelX + 2.9f, RowY[i] - 0.2f, 5.8f, 0.28f, 0.17f, Palette.PanelMuted, align: TextAlign.Left);
            }
            SceneFields.Set(page, half);
        }

        // For a small window: the row of sheets, then each row's title and note above its control.
        f.Layout.AddBlock(0f, SheetsY, 8.4f, 0.5f, opensLine: true);
        for (int i = 0; i < RowY.Length; i++)
        {
            float h = i == RowY.Length - 1 ? 0.9f : RowH;
            f.Layout.AddBlock(LabelX + 2.9f, RowY[i], 5.9f, h, opensLine: true);
            f.Layout.AddBlock(2.5f, RowY[i], 5.4f, h, opensLine: true);
        }

        page.Volume = Slider(f.Page, page, "Volume", RowY[0], 0, 100);
        page.Volume.Changed = page.VolumeChanged;
        page.Volume.Committed = page.VolumeSet;
        page.KeyVelocity = Slider(f.Page, page, "KeyVelocity", RowY[3], 1, 127);
        page.KeyVelocity.Committed = page.KeyVelocitySet;
        page.KeysInView = Slider(f.Page, page, "KeysInView", RowY[4], Tessaro.State.PlayingSettings.MinKeysInView, Tessaro.State.PlayingSettings.MaxKeysInView);
        page.KeysInView.Committed = page.KeysInViewSet;

        (page.DampersOn, page.DampersText) = Switch(f.Page, "Dampers", RowY[1], page.DampersSwitch);
        (page.TouchOn, page.TouchText) = Switch(f.Page, "Touch", RowY[2], page.TouchSwitch);
        (page.KeymapOn, page.KeymapText) = Switch(f.Page, "Keymap", RowY[5], page.KeymapSwitch);

        // The MIDI devices: what is connected, and a button that opens the panel to choose.
        page.DevicesText = Label(f.Page, "MidiDevices", "", ControlX - 0.4f, RowY[6], 3.4f, 0.8f, 0.2f, Palette.PanelText, align: TextAlign.Left);
        page.Midi = MidiPanelBuilder.Build(scene, 103);
        Ui.Button(f.Page, "MidiDevicesButton", 4.3f, RowY[6], 1.6f, 0.5f, "Devices", ButtonSkin.Outlined(Palette.Theme(Tessaro.State.Global.Gold)), page.Midi.Open, 0.2f);

        // Everything above is the keyboard's sheet; the others follow on the same rows.
        PlayingSheetsScene.Build(f, page);
    }

    private static PlayingSlider Slider(SceneObject parent, SettingsFive page, string name, float y, int min, int max)
    {
        var track = Node(parent, name + "Slider", ControlX, y, SliderW, 0.56f);
        track.HitTarget = true;
        Box(track, name + "Track", 0f, 0f, SliderW, 0.12f, SettingsLook.TabFill, radius: 0.06f, outline: SettingsLook.Neutral.Deep, outlineWidth: 0.015f);
        var fills = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var t = SettingsLook.Themes[i];
            fills[i] = Box(track, name + "Fill" + t.Suffix, 0f, 0f, SliderW, 0.12f, t.Light, t.Mid, radius: 0.06f);
            SceneFields.Set(page, fills[i]);
        }
        var knob = Box(track, name + "Knob", 0f, 0f, 0.38f, 0.38f, SettingsLook.Cream, Color.FromHex(0xCFC6B4), outline: SettingsLook.Neutral.Deep, outlineWidth: 0.02f, shape: Shape.Ellipse);
        var value = Label(parent, name + "Value", "", ValueX, y, 0.9f, 0.45f, 0.28f, Palette.PanelText, bold: true, align: TextAlign.Right);
        var s = track.AddComponent<PlayingSlider>();
        s.Min = min;
        s.Max = max;
        s.Knob = knob;
        s.Fills = fills;
        s.ValueText = value;
        return s;
    }

    /// <summary>An on/off switch at the page's switch place on row height <paramref name="y"/>, with its state text.</summary>
    internal static (SceneObject On, Text State) Switch(SceneObject parent, string name, float y, Action flip)
    {
        var sw = Box(parent, name + "Switch", SwitchX, y, 1.1f, 0.5f, SettingsLook.TabFill, radius: 0.25f, outline: SettingsLook.Neutral.Mid, outlineWidth: 0.02f);
        Box(sw, name + "KnobOff", -0.3f, 0f, 0.38f, 0.38f, Palette.PanelMuted, shape: Shape.Ellipse);
        var on = Box(sw, name + "On", 0f, 0f, 1.1f, 0.5f, SettingsLook.Cream, radius: 0.25f);
        Box(on, name + "KnobOn", 0.3f, 0f, 0.38f, 0.38f, SettingsLook.Ink, shape: Shape.Ellipse);
        on.SetActive(false);
        MakeButton(sw, flip);
        var state = Label(parent, name + "State", "Off", SwitchX + 1.05f, y, 0.7f, 0.45f, 0.24f, Palette.PanelText, bold: true, align: TextAlign.Left);
        return (on, state);
    }
}
