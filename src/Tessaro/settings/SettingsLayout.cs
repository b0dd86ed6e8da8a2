using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;

namespace Tessaro.Settings;

/// <summary>
/// Lays a settings page out for the window. The backdrop fills the window; the top bar sits
/// against the window's top edge with Back and the title at the left and the video button and the
/// coin count at the right; a dark band runs behind it across the window and up to its top.
/// Where the design area is shown at a size whose smallest texts stay legible, the tabs and the
/// page keep their design arrangement, centred in the room below the bar. Where it is not (small
/// and narrow windows), the page is reflowed: the tabs wrap into as many rows as they need, the
/// page's blocks (as its builder declared them) are enlarged so that their texts stay legible and
/// flow into as many columns as fit, and the page scrolls up and down with the wheel when it is
/// taller than the window.
/// </summary>
internal sealed class SettingsLayout : Component, ILayoutHandler, IWheelHandler
{
    /// <summary>The smallest on-screen text height the pages are laid out for, in pixels.</summary>
    public const float LegiblePixels = 12f;

    private const float BandHeight = 0.8f, BarHeight = 0.8f, Margin = 0.2f, Gap = 0.15f, WheelStep = 0.6f;

    // The smallest text the pages are designed with, in world units at the design size.
    private const float SmallestText = 0.14f;

    public SceneObject Backdrop = null!;

    /// <summary>The band behind the top bar, drawn above the page so that the scrolled page passes under it.</summary>
    public SceneObject Band = null!;

    public SceneObject Bar = null!;

    public SceneObject Page = null!;

    public SceneObject Help = null!;

    private readonly Dictionary<SceneObject, Vector3> designPlace = new();
    private readonly List<Block> blocks = new();
    private readonly List<SceneObject> tabs = new();
    private readonly List<SceneObject> hidden = new();
    private readonly Dictionary<SceneObject, SceneObject> followers = new();
    private Vector2 view = Camera.DesignSize;
    private float scroll, scrollRange;

    /// <summary>Whether the page is reflowed for a small or narrow window.</summary>
    public bool Reflowed { get; private set; }

    /// <summary>How far the page can scroll, in world units (0 when it fits).</summary>
    public float ScrollRange => scrollRange;

    /// <summary>How far the page is scrolled now, 0 to <see cref="ScrollRange"/>.</summary>
    public float ScrollOffset => scroll;

    /// <summary>
    /// Declares a block of the page: the design rectangle centred at (<paramref name="x"/>,
    /// <paramref name="y"/>), <paramref name="w"/> by <paramref name="h"/>. Every object of the page
    /// and every help bubble whose centre lies in it moves and scales with it when the page is
    /// reflowed. Blocks flow in the order they are declared; one that <paramref name="opensLine"/>
    /// starts a new line.
    /// </summary>
    public void AddBlock(float x, float y, float w, float h, bool opensLine = false) =>
        blocks.Add(new Block(new RectF(x - w / 2f, y - h / 2f, w, h), opensLine));

    /// <summary>
    /// Keeps a help bubble beside what it points at (a tab, say) however that moves: it moves and
    /// scales with <paramref name="target"/> and stays inside the window.
    /// </summary>
    public void Follow(SceneObject bubble, SceneObject target) => followers[bubble] = target;

    /// <summary>Hides <paramref name="o"/> (a panel behind several blocks) while the page is reflowed.</summary>
    public void HideWhenReflowed(SceneObject o) => hidden.Add(o);

    /// <inheritdoc />
    protected override void Start() => Collect();

    /// <inheritdoc />
    public void OnWheel(Vector2 delta, Vector2 world)
    {
        if (scrollRange <= 0f || delta.Y == 0f)
            return;
        scroll = Math.Clamp(scroll - delta.Y * WheelStep, 0f, scrollRange);
        OnLayout(view);
    }

    /// <inheritdoc />
    public void OnLayout(Vector2 view)
    {
        if (designPlace.Count == 0)
            Collect();
        this.view = view;
        float ppu = Game.Camera.PixelsPerUnit;
        float halfW = view.X / 2f, halfH = view.Y / 2f;
        float ex = halfW - Ui.ScreenWidth / 2f;
        float barY = halfH - BarHeight / 2f;
        float legible = LegiblePixels / (SmallestText * ppu);
        Reflowed = legible > 1.001f && blocks.Count > 0;
        foreach (var o in hidden)
            o.SetActive(!Reflowed);

        foreach (var c in Bar.Children)
        {
            if (tabs.Contains(c))
                continue;
            var p = designPlace[c];
            float shift = c.Name switch
            {
                "BackToGold" or "BackToSilver" or "Title" => -ex,
                "WatchGold" or "WatchSilver" or "ClicksGold" or "ClicksSilver" or "ClicksText" => ex,
                _ => 0f,
            };
            c.LocalPosition = new Vector3(p.X + shift, barY + (p.Y - SettingsFrame.TopBarY), p.Z);
        }

        float bandBottom;
        float enlarge = Reflowed ? MathF.Min(legible, 2.5f) : 1f;
        if (!Reflowed)
        {
            // The design arrangement, centred in the room below the bar (as at 16:9 when there is none to spare).
            float dy = (barY - SettingsFrame.TopBarY) / 2f;
            foreach (var t in tabs)
                Place(t, Vector2.Zero, new Vector2(0f, dy), 1f);
            foreach (var (o, _) in Members())
            {
                if (!followers.ContainsKey(o))
                    Place(o, Vector2.Zero, new Vector2(0f, dy), 1f);
            }
            bandBottom = barY - BandHeight / 2f;
            scroll = scrollRange = 0f;
        }
        else
        {
            bandBottom = Reflow(view, barY, enlarge);
        }

        foreach (var (bubble, target) in followers)
        {
            var d = designPlace[target];
            // A bubble is enlarged like the page even beside a part of the bar, which keeps its size.
            float s = MathF.Max(target.LocalScale.X, enlarge);
            var at = new Vector2(target.LocalPosition.X, target.LocalPosition.Y);
            Place(bubble, new Vector2(d.X, d.Y), at, s);
            var r = bubble.WorldRect;
            float dx = MathF.Max(0f, -halfW + Margin - r.X) - MathF.Max(0f, r.Right - (halfW - Margin));
            float dyIn = MathF.Max(0f, -halfH + Margin - r.Y) - MathF.Max(0f, r.Top - (halfH - Margin));
            bubble.LocalPosition += new Vector3(dx, dyIn, 0f);
        }

        foreach (var c in Backdrop.Children)
        {
            if (c.Name == "BackdropFill")
                c.LocalScale = new Vector2(view.X / Ui.ScreenWidth, view.Y / Ui.ScreenHeight);
        }
        foreach (var c in Band.Children)
        {
            switch (c.Name)
            {
                case "TopBand":
                    c.LocalPosition = new Vector3(0f, (halfH + bandBottom) / 2f, 0f);
                    c.LocalScale = new Vector2(view.X / Ui.ScreenWidth, (halfH - bandBottom) / BandHeight);
                    break;
                case "TopBandEdge":
                    c.LocalPosition = new Vector3(0f, bandBottom - 0.01f, 0f);
                    c.LocalScale = new Vector2(view.X / Ui.ScreenWidth, 1f);
                    break;
            }
        }
    }

    // Wraps the tabs under the bar, then flows the blocks below them; returns the band's lower edge.
    private float Reflow(Vector2 view, float barY, float scale)
    {
        float halfW = view.X / 2f, halfH = view.Y / 2f;
        float room = view.X - 2f * Margin;

        // The tabs, enlarged like the page, in rows of as many as fit.
        float tabW = tabs.Count > 0 ? tabs[0].Size.X * scale : 0f, tabH = tabs.Count > 0 ? tabs[0].Size.Y * scale : 0f;
        int perRow = Math.Max(1, (int)((room + Gap) / (tabW + Gap)));
        int rows = (tabs.Count + perRow - 1) / perRow;
        float y = barY - BarHeight / 2f - Gap - tabH / 2f;
        for (int r = 0; r < rows; r++)
        {
            int n = Math.Min(perRow, tabs.Count - r * perRow);
            float x0 = -(n * tabW + (n - 1) * Gap) / 2f + tabW / 2f;
            for (int i = 0; i < n; i++)
            {
                var t = tabs[r * perRow + i];
                var d = designPlace[t];
                Place(t, new Vector2(d.X, d.Y), new Vector2(x0 + i * (tabW + Gap), y), scale);
            }
            y -= tabH + Gap;
        }
        float bandBottom = y + tabH / 2f;

        // The blocks, in rows: each as large as legibility asks and the window's width allows.
        float top = bandBottom - Gap + scroll, cursorX = -halfW + Margin, rowTop = top, rowH = 0f;
        var row = new List<(Block B, float S)>();
        void FlushRow()
        {
            float used = row.Sum(e => e.B.Design.Width * e.S) + Gap * (row.Count - 1);
            float x = -used / 2f;
            foreach (var (b, s) in row)
            {
                float w = b.Design.Width * s, h = b.Design.Height * s;
                var centre = new Vector2(x + w / 2f, rowTop - h / 2f);
                foreach (var o in b.Members)
                    Place(o, b.Design.Center, centre, s);
                x += w + Gap;
            }
            rowTop -= rowH + Gap;
            row.Clear();
            rowH = 0f;
            cursorX = -halfW + Margin;
        }
        foreach (var b in blocks)
        {
            float s = MathF.Min(scale, room / b.Design.Width);
            float w = b.Design.Width * s;
            if (row.Count > 0 && (b.OpensLine || cursorX + w > halfW - Margin))
                FlushRow();
            row.Add((b, s));
            rowH = MathF.Max(rowH, b.Design.Height * s);
            cursorX += w + Gap;
        }
        if (row.Count > 0)
            FlushRow();
        float contentH = top - rowTop;
        float visible = bandBottom - Gap - (-halfH + Margin);
        scrollRange = MathF.Max(0f, contentH - visible);
        if (scroll > scrollRange)
        {
            scroll = scrollRange;
            return Reflow(view, barY, scale);
        }
        return bandBottom;
    }

    // Moves an object from its design place about design point `from` to the same place about `to`, scaled by `s`.
    private void Place(SceneObject o, Vector2 from, Vector2 to, float s)
    {
        var d = designPlace[o];
        o.LocalPosition = new Vector3(to.X + (d.X - from.X) * s, to.Y + (d.Y - from.Y) * s, d.Z);
        o.LocalScale = new Vector2(s, s);
    }

    private IEnumerable<(SceneObject O, Vector2 Centre)> Members()
    {
        foreach (var root in new[] { Page, Help })
        {
            foreach (var c in root.Children)
            {
                // A theme pair's holder sits at the origin at full size; its parts are placed one by one.
                if (c.Size == Vector2.Zero && c.LocalPosition == Vector3.Zero && c.Children.Count > 0)
                {
                    foreach (var g in c.Children)
                        yield return (g, new Vector2(g.LocalPosition.X, g.LocalPosition.Y));
                }
                else
                {
                    yield return (c, new Vector2(c.LocalPosition.X, c.LocalPosition.Y));
                }
            }
        }
    }

    private void Collect()
    {
        foreach (var c in Bar.Children)
        {
            designPlace[c] = c.LocalPosition;
            if (c.Name.StartsWith("Tab", StringComparison.Ordinal))
                tabs.Add(c);
        }
        foreach (var (o, centre) in Members().ToList())
        {
            designPlace[o] = o.LocalPosition;
            if (followers.ContainsKey(o))
                continue;
            var home = blocks.FirstOrDefault(b => b.Design.Contains(centre)) ?? blocks.OrderBy(b => Vector2.Distance(b.Design.Center, centre)).FirstOrDefault();
            home?.Members.Add(o);
        }
    }

    private sealed class Block
    {
        public Block(RectF design, bool opensLine)
        {
            Design = design;
            OpensLine = opensLine;
        }

        public RectF Design { get; }

        public bool OpensLine { get; }

        public List<SceneObject> Members { get; } = new();
    }
}
