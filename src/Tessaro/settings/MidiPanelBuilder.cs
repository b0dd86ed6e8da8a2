/*
 * Lays out the MIDI devices panel once and hands MidiPanel references to the parts that change:
 * rows, captions, pager and switch looks. Column makes each direction's headings and rows, and
 * Build adds the no-sequencer line, the pager and the bottom line around them. The changing texts
 * are built empty, because MidiPanel writes them each time it draws. Button clicks call back into
 * that same component, so it must exist before the buttons are made.
 */
using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Settings;

/// <summary>Builds the MIDI devices panel of the Playing page (see <see cref="MidiPanel"/>), hidden until its button opens it.</summary>
internal static class MidiPanelBuilder
{
    // The smallest text: the panel fills a portrait window's width at this size drawn at the
    // legible floor, so it is never grown past the window's edges.
    private const float SmallText = 0.21f;

    /// <summary>
    /// Positions are centres: the columns at ±2.75, 5.3 wide, span 0.1 to 5.4 on each side, leaving
    /// 0.2 between them and 0.2 to the panel's edges at ±5.6.
    /// </summary>
    private const float Width = 11.2f, Height = 6.5f, ColumnX = 2.75f, ColumnW = 5.3f, RowTop = 1.25f, RowStep = 0.6f;

    /// <summary>Builds the panel into <paramref name="scene"/> on <paramref name="layer"/>.</summary>
    public static MidiPanel Build(Scene scene, int layer)
    {
        // The theme is read once here, so the colours stay as built if Global.Gold changes later.
        var theme = Palette.Theme(Global.Gold);
        var d = Ui.Dialog(scene, "MidiPanel", layer, Width, Height, "MIDI devices", null, theme, titleSize: 0.38f);
        var panel = d.Root.AddComponent<MidiPanel>();
        panel.Root = d.Root;
        var skin = ButtonSkin.Metal(theme);
        var quiet = ButtonSkin.Outlined(theme);

        (panel.InputRows, panel.InputsEmpty) = Column(d.Panel, panel, MidiPortDirection.Input, -ColumnX, "Inputs", "Keyboards and programs it listens to", quiet, theme);
        (panel.OutputRows, panel.OutputsEmpty) = Column(d.Panel, panel, MidiPortDirection.Output, ColumnX, "Outputs", "Synthesizers it plays into", quiet, theme);
        // Without a sequencer: one line across both columns, where the first rows would be.
        panel.NoSequencerY = RowTop - RowStep;
        // The last row's place: 1.25 - 0.6 * 4 = -1.15.
        panel.NoSequencerBelowY = RowTop - RowStep * (MidiPanel.RowsPerPage - 1);
        panel.NoSequencer = Ui.Label(d.Panel, "MidiNoSequencer", 0f, panel.NoSequencerY, Width - 0.8f, 0.6f, "", SmallText, Palette.PanelText).GetComponent<Text>()!;

        // With five rows this is 1.25 - 3.0 + 0.1 = -1.65, between the last row and the rule at
        // -2.12. A sixth row would push the pager to -2.25, past that rule.
        float pagerY = RowTop - RowStep * MidiPanel.RowsPerPage + 0.1f;
        // Turn clamps the page, so neither button needs a check at the first or last page.
        panel.PagePrev = Ui.Button(d.Panel, "MidiPagePrev", -1.0f, pagerY, 0.5f, 0.4f, "<", quiet, () => panel.Turn(-1), 0.22f);
        panel.PageNext = Ui.Button(d.Panel, "MidiPageNext", 1.0f, pagerY, 0.5f, 0.4f, ">", quiet, () => panel.Turn(1), 0.22f);
        panel.PageText = Ui.Label(d.Panel, "MidiPage", 0f, pagerY, 1.4f, 0.36f, "", SmallText, Palette.PanelMuted).GetComponent<Text>()!;

        // The bottom line: MIDI out's channel, the app's own sound, and Close.
        const float y = -2.62f;
        Ui.Rect(d.Panel, "MidiRule", 0f, y + 0.5f, Width - 0.8f, 0.015f, theme.Deep.WithAlpha(0.6f));
        Ui.Label(d.Panel, "ChannelTitle", -4.35f, y + 0.12f, 1.8f, 0.34f, "Out channel", 0.24f, theme.Light, bold: true, align: TextAlign.Left);
        Ui.Label(d.Panel, "ChannelNote", -4.35f, y - 0.2f, 1.8f, 0.28f, "1 to 16", SmallText, Palette.PanelMuted, align: TextAlign.Left);
        Ui.Button(d.Panel, "ChannelDown", -2.75f, y, 0.5f, 0.46f, "-", quiet, () => panel.StepChannel(-1), 0.26f);
        panel.ChannelText = Ui.Label(d.Panel, "ChannelValue", -2.12f, y, 0.7f, 0.44f, "", 0.28f, Palette.PanelText, bold: true).GetComponent<Text>()!;
        Ui.Button(d.Panel, "ChannelUp", -1.5f, y, 0.5f, 0.46f, "+", quiet, () => panel.StepChannel(1), 0.26f);

        Ui.Label(d.Panel, "LocalTitle", 0.15f, y + 0.12f, 2.3f, 0.34f, "Local sound", 0.24f, theme.Light, bold: true, align: TextAlign.Left);
        Ui.Label(d.Panel, "LocalNote", 0.15f, y - 0.2f, 2.3f, 0.28f, "Off: MIDI out only", SmallText, Palette.PanelMuted, align: TextAlign.Left);
        var sw = Ui.Rect(d.Panel, "LocalSwitch", 1.85f, y, 1.0f, 0.46f, SettingsLook.TabFill, radius: 0.23f, outline: SettingsLook.Neutral.Mid, outlineWidth: 0.02f);
        Ui.Ellipse(sw, "LocalKnobOff", -0.27f, 0f, 0.34f, 0.34f, Palette.PanelMuted);
        // The On look is a child as large as the switch, with its own knob on the right, so
        // MidiPanel changes the switch's look by showing or hiding this one object.
        var on = Ui.Rect(sw, "LocalOn", 0f, 0f, 1.0f, 0.46f, SettingsLook.Cream, radius: 0.23f);
        Ui.Ellipse(on, "LocalKnobOn", 0.27f, 0f, 0.34f, 0.34f, SettingsLook.Ink);
        SettingsUi.MakeButton(sw, panel.LocalSoundSwitch);
        panel.LocalOn = on;
        panel.LocalText = Ui.Label(d.Panel, "LocalState", 2.72f, y, 0.6f, 0.4f, "", 0.22f, Palette.PanelText, bold: true, align: TextAlign.Left).GetComponent<Text>()!;

        Ui.Button(d.Panel, "MidiClose", 4.35f, y, 1.7f, 0.54f, "Close", skin, panel.Close, 0.24f);
        return panel;
    }

    /// <summary>
    /// Builds one column centred on x and returns its rows with the line for an empty list; the
    /// title and note go straight into the panel's Headings, which are shown and hidden together.
    /// </summary>
    private static (MidiPanelRow[] Rows, Text Empty) Column(SceneObject parent, MidiPanel panel, MidiPortDirection direction, float x,
        string title, string note, ButtonSkin quiet, ThemeColors theme)
    {
        string stem = direction == MidiPortDirection.Input ? "MidiIn" : "MidiOut";
        panel.Headings.Add(Ui.Label(parent, stem + "Title", x, RowTop + 0.8f, ColumnW, 0.36f, title, 0.26f, theme.Light, bold: true, align: TextAlign.Left));
        panel.Headings.Add(Ui.Label(parent, stem + "Note", x, RowTop + 0.5f, ColumnW, 0.26f, note, SmallText, Palette.PanelMuted, align: TextAlign.Left));
        var rows = new MidiPanelRow[MidiPanel.RowsPerPage];
        for (int r = 0; r < rows.Length; r++)
        {
            // A copy for each pass: the click handler would otherwise capture the shared loop
            // variable and pass 5 from every row. Toggle adds the page's offset, so row 2 on page
            // 1 is port 7.
            int row = r;
            var o = Ui.Rect(parent, stem + "Row" + r, x, RowTop - r * RowStep, ColumnW, 0.52f, Color.Black.WithAlpha(0.28f), null, 0.1f, theme.Mid.WithAlpha(0.35f), 0.012f);
            var lit = Ui.Ellipse(o, "Lit", -ColumnW / 2f + 0.2f, 0f, 0.14f, 0.14f, Color.FromHex(0x7EE07A), Color.FromHex(0x3FA040));
            var name = Ui.Label(o, "Name", -0.65f, 0f, ColumnW - 2.1f, 0.32f, "", SmallText, Palette.PanelText, bold: true, align: TextAlign.Left);
            var button = Ui.Button(o, "Toggle", ColumnW / 2f - 0.78f, 0f, 1.4f, 0.4f, "Connect", quiet, () => panel.Toggle(direction, row), SmallText);
            // Same place as the button: a port that cannot be toggled shows this text while its
            // button is hidden.
            var state = Ui.Label(o, "State", ColumnW / 2f - 0.78f, 0f, 1.4f, 0.36f, "", SmallText, Palette.PanelMuted);
            // The caption is looked up by name, so the button must have a child called "Caption"
            // or building fails here.
            rows[r] = new MidiPanelRow(o, name.GetComponent<Text>()!, button, button.FindChild("Caption")!.GetComponent<Text>()!, state.GetComponent<Text>()!, lit);
            o.SetActive(false);
        }
        // Lies on the first row's place; it has text only when the column has no ports, and then
        // every row is hidden.
        var empty = Ui.Label(parent, stem + "Empty", x, RowTop, ColumnW, 0.34f, "", SmallText, Palette.PanelMuted).GetComponent<Text>()!;
        return (rows, empty);
    }
}
