using System.Numerics;
using Tessaro.Engine;
using Tessaro.State;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The recording controls on the main scene's piano body and the takes list: a record and a
/// play button (metal in the theme, with a red dot and a triangle), the takes button, the lamp
/// that shows while a take records, and the list itself. The record and play buttons sit together
/// in one node, so the header's layout can move them as one; the lamp sits under the instrument
/// indicator, beside the pedal's lamp under the reverberation indicator, so the takes button stays
/// where it is while a take records.
/// </summary>
internal static class TakeHud
{
    /// <summary>Where the record and play buttons sit, beside the reverberation indicator.</summary>
    public static readonly Vector2 ButtonsAt = new(1.98f, 1.58f);

    /// <summary>Where the takes button sits, beside the instrument indicator.</summary>
    public static readonly Vector2 ListAt = new(-2.3f, 1.58f);

    /// <summary>Size of the takes button, in design units.</summary>
    public static readonly Vector2 ListSize = new(1.3f, 0.44f);

    /// <summary>Where the recording lamp sits: under the instrument indicator.</summary>
    public static readonly Vector2 LampAt = new(-PianoHud.IndicatorX, PianoHud.LampY);

    /// <summary>Diameter of the record and play buttons, the group's tallest pieces.</summary>
    public const float Round = 0.5f;

    /// <summary>How far the play button sits right of the record button.</summary>
    public const float PlayX = 0.66f;

    /// <summary>Height of the smallest text of the group (the takes button's caption).</summary>
    public const float CaptionSize = 0.18f;

    private const float LampTextSize = 0.2f;

    // The smallest text of the takes list (the folder line, each row's length, the line of what
    // happened), as large as the rows' captions, so the list grows no wider than they make it.
    private const float InfoSize = 0.2f;

    private static readonly Color Red = Color.FromHex(0xD8322A);
    private static readonly Color Shadow = Color.Black.WithAlpha(0.35f);

    public static TakeControls Build(Scene scene, SceneObject hud)
    {
        var node = Kit.Node(hud, "TakeButtons", ButtonsAt.X, ButtonsAt.Y);
        var controls = node.AddComponent<TakeControls>();

        var record = RoundButton(node, "RecordButton", 0f, controls);
        controls.RecordDot = Kit.Ellipse(record, "Dot", 0f, 0f, 0.2f, 0.2f, Red, Red.Scaled(0.7f), Color.Black.WithAlpha(0.5f), 0.012f);
        controls.RecordStop = Kit.Rect(record, "Stop", 0f, 0f, 0.17f, 0.17f, Red, Red.Scaled(0.7f), 0.02f);
        record.GetComponent<Button>()!.OnClick(controls.ToggleRecord);

        var play = RoundButton(node, "PlayButton", PlayX, controls);
        controls.PlayTriangle = Kit.Node(play, "Triangle");
        controls.PlayStop = Kit.Node(play, "Stop");
        controls.Looks.Add(Kit.ThemePair(controls.PlayTriangle, "Play", (o, t) => Kit.Triangle(o, "Arrow", 0.02f, 0f, 0.18f, 0.22f, Shape.TriangleRight, t.OnAccent)));
        controls.Looks.Add(Kit.ThemePair(controls.PlayStop, "Stop", (o, t) => Kit.Rect(o, "Square", 0f, 0f, 0.17f, 0.17f, t.OnAccent, null, 0.02f)));
        play.GetComponent<Button>()!.OnClick(controls.TogglePlay);
        // The MIDI lamp sits left of the record button, where the header leaves it room (see GiveWay).
        MidiLamp.Build(node, -(Round / 2f + 0.1f + MidiLamp.Width / 2f), 0f);

        var list = Kit.Node(hud, "TakesButton", ListAt.X, ListAt.Y);
        list.Size = ListSize;
        list.HitTarget = true;
        var looks = Kit.ThemePair(list, "Takes", (o, t) =>
        {
            Kit.Rect(o, "Shadow", 0.03f, -0.04f, 1.3f, 0.44f, Shadow, radius: 0.22f);
            Kit.Rect(o, "Face", 0f, 0f, 1.3f, 0.44f, t.Light, Color.Lerp(t.Mid, t.Deep, 0.4f), 0.22f, t.Deep, 0.022f);
            Kit.Sheen(o, 0f, 0.09f, 1.15f, 0.22f, 0.45f);
            for (int i = 0; i < 3; i++)
                Kit.Rect(o, "Line" + i, -0.42f, 0.08f - i * 0.08f, 0.2f, 0.035f, t.OnAccent);
            Kit.Label(o, "Caption", 0.14f, 0f, 0.9f, 0.4f, "TAKES", CaptionSize, t.OnAccent, bold: true);
        });
        controls.Looks.Add(looks);
        controls.ListButton = list;

        // While a take records: a red light and the time, under the instrument indicator.
        var lamp = Kit.Rect(hud, "RecordingLamp", LampAt.X, LampAt.Y, PianoHud.LampSize.X, PianoHud.LampSize.Y, Color.FromHex(0x2A2520), Color.FromHex(0x171411), PianoHud.LampSize.Y / 2f, Red, 0.025f);
        Kit.Ellipse(lamp, "Light", -0.45f, 0f, 0.15f, 0.15f, Red.Scaled(1.2f), Red.Scaled(0.8f));
        controls.LampText = Kit.Label(lamp, "Elapsed", 0.1f, 0f, 1.0f, 0.32f, "0:00", LampTextSize, Color.FromHex(0xF3E6C8), bold: true).GetComponent<Text>()!;
        controls.Lamp = lamp;
        lamp.SetActive(false);

        controls.Panel = BuildPanel(scene, controls);
        list.AddComponent<Button>().OnClick(controls.Panel.Open);
        return controls;
    }

    // A round metal button in both themes; the symbol on it is added by the caller.
    private static SceneObject RoundButton(SceneObject parent, string name, float x, TakeControls controls)
    {
        var button = Kit.Node(parent, name, x, 0f);
        button.Size = new Vector2(Round, Round);
        button.HitTarget = true;
        button.AddComponent<Button>();
        var looks = Kit.ThemePair(button, name, (o, t) =>
        {
            Kit.Ellipse(o, "Shadow", 0.025f, -0.04f, Round + 0.02f, Round + 0.02f, Shadow);
            Kit.Ellipse(o, "Face", 0f, 0f, Round, Round, t.Light, Color.Lerp(t.Mid, t.Deep, 0.4f), t.Deep, 0.022f);
            Kit.Image(o, "Sheen", 0f, Round * 0.2f, Round * 0.74f, Round * 0.5f, Icons.SheenRound, Color.White.WithAlpha(0.35f));
        });
        controls.Looks.Add(looks);
        return button;
    }

    // The list: the folder it shows under the title; a row for each take with a round play button,
    // its name and length, and its other actions; a pager only when there is more than one page;
    // the line of what happened last; the folder and close buttons.
    private static TakesPanel BuildPanel(Scene scene, TakeControls controls)
    {
        var theme = Palette.Theme(Global.Gold);
        const float w = 10.8f, h = 6.6f, rowW = 10.1f, rowH = 0.7f, firstRow = 1.5f, rowStep = 0.76f;
        var d = Kit.Dialog(scene, "TakesList", 104, w, h, "Takes", null, theme);
        var panel = d.Root.AddComponent<TakesPanel>();
        panel.Root = d.Root;
        // The folder line and the rows' lengths are written once the folder is read: the list is
        // fitted for them before.
        d.Root.GetComponent<LegibleFit>()!.SmallestShown = InfoSize;
        panel.Controls = controls;
        var skin = ButtonSkin.Metal(theme);
        var quiet = ButtonSkin.Outlined(theme);
        panel.FolderText = Kit.Label(d.Panel, "Folder", 0f, 2.1f, rowW, 0.3f, "", InfoSize, Palette.PanelMuted).GetComponent<Text>()!;
        var rows = new TakeRow[TakesPanel.RowsPerPage];
        for (int r = 0; r < rows.Length; r++)
        {
            int row = r;
            var o = Kit.Rect(d.Panel, "Row" + r, 0f, firstRow - r * rowStep, rowW, rowH, Color.FromHex(0x1A1714, 0.9f), Color.FromHex(0x121010, 0.9f), 0.14f, theme.Mid.WithAlpha(0.4f), 0.012f);
            Kit.IconButton(o, "Play", -rowW / 2f + 0.42f, 0f, 0.5f, Icons.Play, skin, () => panel.PlayRow(row));
            // The name and its length keep clear of each other, of the field a name is typed in and of the row's rim.
            var field = Kit.Rect(o, "Field", -1.55f, 0.17f, 5.0f, 0.32f, Color.FromHex(0xF3ECDD), Color.FromHex(0xE4DACA), 0.08f, theme.Light, 0.02f);
            field.SetActive(false);
            var name = Kit.Label(o, "Name", -1.55f, 0.17f, 4.8f, 0.3f, "", 0.23f, Palette.PanelText, bold: true, align: TextAlign.Left);
            var info = Kit.Label(o, "Info", -1.55f, -0.18f, 4.8f, 0.24f, "", InfoSize, Palette.PanelMuted, align: TextAlign.Left);
            var rename = Kit.Button(o, "Rename", 1.85f, 0f, 1.2f, 0.46f, "Rename", quiet, () => panel.RenameRow(row), 0.2f);
            var del = Kit.Button(o, "Delete", 3.1f, 0f, 1.15f, 0.46f, "Delete", quiet, () => panel.DeleteRow(row), 0.2f);
            Kit.Button(o, "Wav", 4.35f, 0f, 1.2f, 0.46f, "WAV", quiet, () => panel.ExportRow(row), 0.2f);
            rows[r] = new TakeRow(o, name.GetComponent<Text>()!, info.GetComponent<Text>()!, del.FindChild("Caption")!.GetComponent<Text>()!,
                rename.FindChild("Caption")!.GetComponent<Text>()!, field);
            o.SetActive(false);
        }
        panel.Rows = rows;
        panel.Empty = Kit.Label(d.Panel, "Empty", 0f, firstRow - rowStep, rowW, 0.8f, "No takes yet.\nPress the record button or Ctrl+R, play, and press it again.", 0.22f, Palette.PanelText).GetComponent<Text>()!;
        var pager = Kit.Node(d.Panel, "Pager", 0f, -2.12f);
        Kit.Button(pager, "PagePrev", -1.4f, 0f, 0.5f, 0.42f, "<", quiet, () => panel.Turn(-1), 0.22f);
        Kit.Button(pager, "PageNext", 1.4f, 0f, 0.5f, 0.42f, ">", quiet, () => panel.Turn(1), 0.22f);
        panel.PageText = Kit.Label(pager, "Page", 0f, 0f, 2.2f, 0.36f, "", 0.2f, Palette.PanelText).GetComponent<Text>()!;
        panel.Pager = pager;
        pager.SetActive(false);
        panel.Status = Kit.Label(d.Panel, "Status", 0f, -2.5f, rowW, 0.3f, "", InfoSize, theme.Light).GetComponent<Text>()!;
        Kit.Button(d.Panel, "ShowFolder", -3.85f, -2.93f, 2.4f, 0.5f, "Show folder", quiet, panel.ShowFolder, 0.22f);
        Kit.Button(d.Panel, "Close", 3.85f, -2.93f, 2.4f, 0.5f, "Close", skin, panel.Close, 0.24f);
        var frame = Kit.Rect(d.Panel, "Progress", 0f, -2.93f, 4.4f, 0.2f, Color.Black.WithAlpha(0.5f), null, 0.08f, theme.Mid, 0.015f);
        panel.ProgressFill = Kit.Rect(frame, "Fill", 0f, 0f, 4.3f, 0.12f, theme.Light, theme.Mid, 0.05f);
        panel.ProgressFrame = frame;
        frame.SetActive(false);
        DialogKeys.Attach(d.Root, d.Panel, "Close", "Close", theme.Light);
        return panel;
    }
}
