using System.Numerics;
using Tessaro.Engine;
using Tessaro.Learning;
using Tessaro.UiKit;
using Tessaro.State;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// The band across the top of the learning view, in the header's place: a close button, the
/// piece's title and the bar it stands in, the coins and the record button on the first line;
/// then the controls of the run in groups (listen, wait or play along; the hands the player plays;
/// the speed; the loop; start again, pause, stop), flowed into as many lines as the window's
/// width needs, all at a size that reads. The buttons of a choice show the chosen one lit.
/// </summary>
public sealed class LearnBar : Component
{
    /// <summary>The height of one line of the band at design size, in world units.</summary>
    public const float LineHeight = 0.56f;

    /// <summary>The band's smallest text at design size.</summary>
    public const float TextSize = 0.19f;

    private const float Pad = 0.1f, Gap = 0.24f, ButtonHeight = 0.44f;

    private readonly List<(SceneObject Node, float Width)> groups = new();
    private readonly SceneObject[] modes = new SceneObject[3];
    private readonly SceneObject[] hands = new SceneObject[3];
    private SceneObject back = null!, first = null!, end = null!, actions = null!;

    // The first line's ends at design size: the close button and title reach this far from the
    // left edge, the coins and the record button from the right, and the actions' width.
    private const float HeadLeft = 3.6f, HeadRight = 3.4f, ActionsWidth = 2.95f;
    private Text title = null!, where = null!, speed = null!, loop = null!, pause = null!, coins = null!, record = null!;
    private ButtonSkin lit = null!, plain = null!;
    private (int Bar, int Bars, bool Starting) shownWhere = (-1, -1, false);
    private int shownSpeed = -1, shownRecord = -2, shownCoins = -1;
    private (int First, int Last, int Mark) shownLoop = (-2, -2, -2);
    private int shownPause = -1;
    private int shownMode = -1, shownHands = -1;
    private float height = LineHeight * 2f + 2f * Pad;

    /// <summary>The view the controls act on.</summary>
    public LearningView View = null!;

    /// <summary>The band's height as laid out last.</summary>
    public float Height => height;

    /// <summary>Builds the band under <paramref name="root"/> in the theme's colours.</summary>
    public static LearnBar Build(SceneObject root, LearningView view, ThemeColors theme)
    {
        var bar = root.AddComponent<LearnBar>();
        bar.View = view;
        bar.lit = ButtonSkin.Metal(theme);
        bar.plain = ButtonSkin.Outlined(theme);
        bar.back = Kit.Rect(root, "Back", 0f, 0f, Kit.ScreenWidth, 1f, Palette.PanelTop, Palette.PanelBottom);
        bar.end = Kit.Rect(root, "Edge", 0f, 0f, Kit.ScreenWidth, 0.03f, theme.Mid);

        // The first line: close, title and bar on the left; coins and record on the right.
        bar.first = Kit.Node(root, "Heading");
        var close = Kit.IconButton(bar.first, "Close", -6.1f, 0f, 0.44f, Icons.Cross, ButtonSkin.Quiet, view.Close);
        close.Size = new Vector2(0.44f, 0.44f);
        bar.title = Kit.Label(bar.first, "Title", -3.65f, 0.09f, 4.5f, 0.3f, "", 0.24f, Palette.PanelText, bold: true, align: TextAlign.Left).GetComponent<Text>()!;
        bar.where = Kit.Label(bar.first, "Where", -3.65f, -0.15f, 4.5f, 0.24f, "", TextSize, Palette.PanelMuted, align: TextAlign.Left).GetComponent<Text>()!;
        Kit.Image(bar.first, "Coin", 3.1f, 0f, 0.34f, 0.34f, Icons.Coin(theme));
        bar.coins = Kit.Label(bar.first, "Coins", 4.05f, 0f, 1.5f, 0.3f, "0", 0.24f, theme.Light, bold: true, align: TextAlign.Left).GetComponent<Text>()!;
        var rec = Kit.Button(bar.first, "Record", 5.55f, 0f, 1.2f, ButtonHeight, "", ButtonSkin.Quiet, view.ToggleRecord, TextSize);
        Kit.Ellipse(rec, "Dot", -0.36f, 0f, 0.16f, 0.16f, Color.FromHex(0xD8322A), Color.FromHex(0x9A231D));
        bar.record = Kit.Label(rec, "Caption", 0.12f, 0f, 0.8f, 0.36f, "Rec", TextSize, Palette.PanelText, bold: true).GetComponent<Text>()!;

        // The controls, one group each: the actions on the first line where it has room.
        var actions = Kit.Node(root, "Actions");
        bar.actions = actions;
        Kit.Button(actions, "Restart", -1.0f, 0f, 0.95f, ButtonHeight, "Restart", bar.plain, view.Restart, TextSize);
        var pauseButton = Kit.Button(actions, "Pause", 0f, 0f, 0.95f, ButtonHeight, "Pause", bar.lit, view.PauseResume, TextSize);
        bar.pause = pauseButton.FindChild("Caption")!.GetComponent<Text>()!;
        Kit.Button(actions, "Stop", 1.0f, 0f, 0.95f, ButtonHeight, "Stop", bar.plain, view.Stop, TextSize);
        var mode = bar.Group("Mode", 2.95f);
        string[] modeNames = { "Listen", "Wait", "Play along" };
        float[] modeWidths = { 0.9f, 0.8f, 1.25f };
        float x = -1.475f;
        for (int i = 0; i < 3; i++)
        {
            int m = i;
            bar.modes[i] = Kit.Button(mode, "Mode" + i, x + modeWidths[i] / 2f, 0f, modeWidths[i] - 0.05f, ButtonHeight, modeNames[i], bar.plain, () => view.SetMode((LearningMode)m), TextSize);
            x += modeWidths[i];
        }
        var handsGroup = bar.Group("Hands", 3.6f);
        string[] handNames = { "Left hand", "Right hand", "Both hands" };
        // "Both hands" lit needs room between its caption and the face's dark rim.
        float[] handWidths = { 1.1f, 1.2f, 1.3f };
        x = -1.8f;
        for (int i = 0; i < 3; i++)
        {
            var h = i == 0 ? Hands.Left : i == 1 ? Hands.Right : Hands.Both;
            bar.hands[i] = Kit.Button(handsGroup, "Hands" + i, x + handWidths[i] / 2f, 0f, handWidths[i] - 0.05f, ButtonHeight, handNames[i], bar.plain, () => view.SetHands(h), TextSize);
            x += handWidths[i];
        }
        var speedGroup = bar.Group("Speed", 1.75f);
        Kit.Button(speedGroup, "Slower", -0.65f, 0f, 0.44f, ButtonHeight, "–", bar.plain, () => view.StepSpeed(-1), 0.26f);
        bar.speed = Kit.Label(speedGroup, "Percent", 0f, 0f, 0.85f, 0.3f, "100 %", TextSize, Palette.PanelText, bold: true).GetComponent<Text>()!;
        Kit.Button(speedGroup, "Faster", 0.65f, 0f, 0.44f, ButtonHeight, "+", bar.plain, () => view.StepSpeed(1), 0.26f);
        var loopGroup = bar.Group("Loop", 1.4f);
        var loopButton = Kit.Button(loopGroup, "Loop", 0f, 0f, 1.35f, ButtonHeight, "Loop A–B", bar.plain, view.StepLoop, TextSize);
        bar.loop = loopButton.FindChild("Caption")!.GetComponent<Text>()!;
        return bar;
    }

    /// <summary>
    /// Lays the band out across the top of a view of <paramref name="view"/> world units drawn at
    /// <paramref name="ppu"/> pixels a unit; returns its height.
    /// </summary>
    public float Layout(Vector2 view, float ppu)
    {
        float k = MathF.Max(1f, LegibleFit.ScaleFor(Vector2.Zero, TextSize, Vector2.One, ppu));
        // Narrower than the design: the first line's ends come in, and the groups flow into lines.
        float halfW = view.X / 2f, top = view.Y / 2f;
        float line = LineHeight * k;
        int lines = 1;
        var rows = new List<List<(SceneObject Node, float Width)>> { new() };
        float used = 0f;
        bool actionsAbove = view.X >= (HeadLeft + HeadRight + ActionsWidth + 2f * Gap) * k * 1.15f;
        var flowed = actionsAbove ? groups : groups.Prepend((Node: actions, Width: ActionsWidth)).ToList();
        foreach (var g in flowed)
        {
            float w = g.Width * k;
            if (used > 0f && used + Gap * k + w > view.X - 2f * Pad)
            {
                rows.Add(new());
                used = 0f;
            }
            used += (used > 0f ? Gap * k : 0f) + w;
            rows[^1].Add(g);
        }
        lines += rows.Count;
        height = lines * line + 2f * Pad * k;

        // The first line, its ends kept at their distance from the window's sides.
        float y = top - Pad * k - line / 2f;
        first.LocalScale = new Vector2(k, k);
        first.LocalPosition = new Vector3(0f, y, 0f);
        float stretch = (halfW - Kit.ScreenWidth / 2f * k) / k;
        foreach (var c in first.Children)
        {
            float dx = c.Name is "Coin" or "Coins" or "Record" or "RecordShadow" ? stretch : c.Name is "Close" or "Title" or "Where" or "TitleShadow" ? -stretch : 0f;
            if (!designX.TryGetValue(c, out float x0))
                designX[c] = x0 = c.LocalPosition.X;
            c.LocalPosition = new Vector3(x0 + dx, c.LocalPosition.Y, 0f);
        }
        // The title takes the room between the close button and the coins.
        float titleLeft = -halfW / k + 0.45f + 0.5f, titleRight = actionsAbove ? -ActionsWidth / 2f - Gap : halfW / k - 3.2f;
        foreach (var c in first.Children)
        {
            if (c.Name is "Title" or "Where")
            {
                float w = MathF.Max(1f, titleRight - titleLeft);
                c.Size = new Vector2(w, c.Size.Y);
                c.LocalPosition = new Vector3(titleLeft + w / 2f, c.LocalPosition.Y, 0f);
            }
        }
        if (actionsAbove)
        {
            actions.LocalScale = new Vector2(k, k);
            actions.LocalPosition = new Vector3(0f, y, 0f);
        }
        foreach (var row in rows)
        {
            y -= line;
            float width = row.Sum(g => g.Width * k) + Gap * k * (row.Count - 1);
            float x = -width / 2f;
            foreach (var (node, w) in row)
            {
                node.LocalScale = new Vector2(k, k);
                node.LocalPosition = new Vector3(x + w * k / 2f, y, 0f);
                x += w * k + Gap * k;
            }
        }
        back.Size = new Vector2(view.X, height);
        back.LocalPosition = new Vector3(0f, top - height / 2f, 0f);
        end.Size = new Vector2(view.X, 0.03f);
        end.LocalPosition = new Vector3(0f, top - height + 0.015f, 0f);
        return height;
    }

    private readonly Dictionary<SceneObject, float> designX = new();

    /// <summary>Shows the run's state: what changed only, so a frame that changes nothing draws nothing.</summary>
    public void Show(LearningTimeline? run, string titleText, bool recording, double recorded)
    {
        if (title.Value != titleText)
            FitText.Set(title, titleText, 0.24f);
        if (run == null)
            return;
        // Texts are made only when what they say changes, so a frame allocates nothing.
        var piece = run.Piece;
        var w = (piece.BarAt(Math.Max(0.0, run.Position)) + 1, piece.Bars.Length, run.Position < piece.FirstNote && run.IsStarted && !run.IsPaused);
        if (w != shownWhere)
        {
            shownWhere = w;
            where.Value = w.Item3 ? $"Bar {w.Item1} of {w.Item2} · get ready" : $"Bar {w.Item1} of {w.Item2}";
        }
        if (run.SpeedPercent != shownSpeed)
        {
            shownSpeed = run.SpeedPercent;
            speed.Value = $"{shownSpeed} %";
        }
        var l = run.IsLooping ? (run.LoopBars.First, run.LoopBars.Last, -1) : (-1, -1, View.LoopMark ?? -1);
        if (l != shownLoop)
        {
            shownLoop = l;
            loop.Value = l.Item1 >= 0 ? $"Loop {l.Item1 + 1}–{l.Item2 + 1}" : l.Item3 >= 0 ? $"Loop {l.Item3 + 1}–…" : "Loop A–B";
        }
        int p = !run.IsStarted || run.IsPaused || run.IsFinished ? 0 : 1;
        if (p != shownPause)
        {
            shownPause = p;
            pause.Value = p == 0 ? "Play" : "Pause";
        }
        int r = recording ? (int)recorded : -1;
        if (r != shownRecord)
        {
            shownRecord = r;
            record.Value = recording ? Scenes.TakeControls.Clock(recorded) : "Rec";
        }
        if (Global.ClicksCount != shownCoins)
        {
            shownCoins = Global.ClicksCount;
            FitText.Set(coins, State.Coins.Format(shownCoins), 0.24f);
        }
        int m = (int)run.Mode;
        if (m != shownMode)
        {
            shownMode = m;
            for (int i = 0; i < 3; i++)
                Skin(modes[i], i == m ? lit : plain);
        }
        int h = run.PlayerHands switch { Hands.Left => 0, Hands.Right => 1, _ => 2 };
        if (run.Mode == LearningMode.Listen)
            h = -2;
        if (h != shownHands)
        {
            shownHands = h;
            for (int i = 0; i < 3; i++)
                Skin(hands[i], i == h ? lit : plain);
        }
    }

    private SceneObject Group(string name, float width)
    {
        var g = Kit.Node(Owner, name);
        groups.Add((g, width));
        return g;
    }

    // A button's face and caption in another skin.
    private static void Skin(SceneObject button, ButtonSkin skin)
    {
        var face = button.GetComponent<Sprite>()!;
        face.Color = skin.Top;
        face.BottomColor = skin.Bottom;
        face.OutlineColor = skin.Outline;
        if (button.FindChild("Caption")?.GetComponent<Text>() is { } caption)
            caption.Color = skin.Caption;
    }
}
