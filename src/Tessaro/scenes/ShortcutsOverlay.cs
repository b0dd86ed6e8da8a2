using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.UiKit;
using Tessaro.Sound;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The overlay listing every shortcut and gesture (<see cref="Shortcuts.All"/>), in two columns of
/// headed lines, each with its keys on a keycap plate. F1, or a typed "?", opens it over the piano
/// when no other dialog is up, and closes it again; so do its button and Escape.
/// </summary>
public sealed class ShortcutsOverlay : Component
{
    /// <summary>The overlay's layer: above the rate prompt, under the exit dialog.</summary>
    public const int DrawLayer = 115;

    // Narrow enough that, drawn legibly, it fits a window of 640 by 480.
    private const float RowH = 0.37f, HeadH = 0.44f, KeysW = 1.55f, DoesW = 2.75f, TextSize = 0.19f, CapSize = 0.18f, Margin = 0.25f, Gap = 0.1f;

    /// <summary>The overlay's root, shown while it is open.</summary>
    public SceneObject Overlay = null!;

    /// <summary>True while the overlay is up.</summary>
    public bool IsOpen => Overlay.ActiveSelf;

    /// <summary>Builds the overlay into <paramref name="scene"/> and puts its opener on <paramref name="host"/>.</summary>
    public static ShortcutsOverlay Build(Scene scene, SceneObject host, ThemeColors theme)
    {
        // Two columns of about equal height, a heading never left at the foot of one.
        var sections = Shortcuts.All.GroupBy(s => s.Section).Select(g => g.ToList()).ToList();
        float Height(IEnumerable<List<Shortcut>> part) => part.Sum(g => HeadH + g.Count * RowH);
        int split = 1;
        float best = float.MaxValue;
        for (int i = 1; i < sections.Count; i++)
        {
            float tallest = MathF.Max(Height(sections.Take(i)), Height(sections.Skip(i)));
            if (tallest < best)
            {
                best = tallest;
                split = i;
            }
        }
        const float w = 2f * (Margin + KeysW + Gap + DoesW) + 0.1f;
        float h = best + 2.05f;
        var d = Kit.Dialog(scene, "ShortcutsOverlay", DrawLayer, w, h, "Keys and gestures", null, theme, titleSize: 0.38f);
        float top = h / 2f - 1.1f;
        for (int column = 0; column < 2; column++)
        {
            float x0 = column == 0 ? -w / 2f + Margin : 0.05f + Margin;
            float y = top;
            foreach (var section in column == 0 ? sections.Take(split) : sections.Skip(split))
            {
                Kit.Label(d.Panel, "Heading" + section[0].Section, x0 + (KeysW + Gap + DoesW) / 2f, y - HeadH / 2f + 0.02f, KeysW + Gap + DoesW, HeadH, section[0].Section, 0.22f, theme.Light, bold: true, align: TextAlign.Left);
                y -= HeadH;
                foreach (var line in section)
                {
                    string id = line.Section + ":" + line.Keys;
                    float cy = y - RowH / 2f;
                    // A keycap roomy enough that its caption keeps clear of its rim.
                    var cap = Kit.Rect(d.Panel, "Keys " + id, x0 + KeysW / 2f, cy, KeysW, RowH - 0.03f, Color.FromHex(0x3A352F), Color.FromHex(0x24211D), 0.08f, theme.Mid.WithAlpha(0.8f), 0.015f);
                    Kit.Label(cap, "Caption", 0f, 0f, KeysW - 0.1f, RowH - 0.08f, line.Keys, CapSize, Palette.PanelText, bold: true);
                    Kit.Label(d.Panel, "Does " + id, x0 + KeysW + Gap + DoesW / 2f, cy, DoesW, RowH, line.Does, TextSize, Palette.PanelText, align: TextAlign.Left);
                    y -= RowH;
                }
            }
        }
        Kit.Label(d.Panel, "Hint", -w / 2f + Margin + 2.5f, -h / 2f + 0.5f, 5f, 0.4f, "F1 or ? opens and closes this list", TextSize, Palette.PanelMuted, align: TextAlign.Left);
        var overlay = host.AddComponent<ShortcutsOverlay>();
        overlay.Overlay = d.Root;
        Kit.Button(d.Panel, "Close", w / 2f - Margin - 1.1f, -h / 2f + 0.5f, 2.2f, 0.52f, "Close", ButtonSkin.Metal(theme), overlay.Close, 0.24f);
        DialogKeys.Attach(d.Root, d.Panel, "Close", "Close", theme.Light);
        return overlay;
    }

    /// <summary>Opens the overlay, unless another dialog is up.</summary>
    public void Open()
    {
        if (IsOpen || DialogKeys.AnyOpen(Game))
            return;
        Overlay.SetActive(true);
    }

    /// <summary>Closes the overlay.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        AudioController.acInstance?.PlayClick();
        Overlay.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        bool asked = Game.WasKeyPressed(Key.F1);
        foreach (char c in Game.Input.Typed)
            asked |= c == '?';
        if (!asked)
            return;
        if (IsOpen)
            Close();
        else
            Open();
    }
}
