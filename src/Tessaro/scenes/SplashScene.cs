using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// Builds the splash: a dark backdrop, the app's emblem and name in gold and in silver (the theme
/// pair the loader switches), a hairline loading track along the bottom with a glowing head that
/// the loader moves, the "Audio" object that lives the whole run, and the wood warm-up.
/// </summary>
public static class SplashScene
{
    /// <summary>Where the bar head starts.</summary>
    public static readonly Vector3 BarStart = new(-4.6f, -2.55f, 0f);

    /// <summary>The first leg's target; the second leg then runs on to x = 6.15 at the same height.</summary>
    public static readonly Vector3 FirstTarget = new(1.4f, -2.55f, 0f);

    private const float TrackStartX = -6.15f;

    /// <summary>Creates the splash scene's objects.</summary>
    public static void Build(Scene scene)
    {
        // The note player and the ad controller must exist before the loader starts.
        AudioObject.Build(scene);

        var backdrop = scene.Create("Backdrop");
        FillView.On(Kit.Rect(backdrop, "Fill", 0f, 0f, Kit.ScreenWidth, Kit.ScreenHeight, Palette.BackdropTop, Palette.BackdropBottom));

        var bar = scene.Create("LoadingBar");
        bar.Layer = 2;
        bar.Position = BarStart;
        bar.Size = new Vector2(0.12f, 0.12f);
        Kit.Image(bar, "Glow", 0f, 0f, 0.7f, 0.7f, Icons.Glow, Color.White.WithAlpha(0.55f));
        Kit.Ellipse(bar, "Dot", 0f, 0f, 0.1f, 0.1f, Color.White);

        var gold = scene.Create("Goldcolor");
        gold.Layer = 1;
        Dress(gold, Palette.Gold, bar);
        var silver = scene.Create("Silvercolor");
        silver.Layer = 1;
        Dress(silver, Palette.Silver, bar);
        silver.SetActive(false);

        var loader = bar.AddComponent<SplashLoading>();
        loader.LoadingTarget = FirstTarget;
        loader.Goldcolor = gold;
        loader.Silvercolor = silver;

        scene.Create("Prewarm").AddComponent<ArtPrewarm>().Icons = true;
    }

    private static void Dress(SceneObject root, ThemeColors theme, SceneObject head)
    {
        Kit.Image(root, "Spot", 0f, 0.7f, 10f, 6.5f, Icons.Glow, theme.Mid.WithAlpha(0.16f));
        Emblem(Kit.Node(root, "Emblem", 0f, 1.75f), theme);
        Kit.Label(root, "Name", 0f, 0.25f, 8f, 1.5f, "Tessaro", 1.3f, theme.Light, bold: true, shadow: Color.Black.WithAlpha(0.7f));
        Kit.Rect(root, "RuleLeft", -1.85f, -0.62f, 1.2f, 0.014f, theme.Mid.WithAlpha(0.6f));
        Kit.Rect(root, "RuleRight", 1.85f, -0.62f, 1.2f, 0.014f, theme.Mid.WithAlpha(0.6f));
        LegibleFit.On(Kit.Label(root, "Tagline", 0f, -0.62f, 4f, 0.4f, "VIRTUAL  PIANO", 0.22f, theme.Mid, bold: true), Vector2.Zero);

        Kit.Rect(root, "Track", 0f, FirstTarget.Y, -TrackStartX * 2f, 0.05f, Color.White.WithAlpha(0.1f), radius: 0.025f);
        var fill = Kit.Rect(root, "Fill", TrackStartX, FirstTarget.Y, 0f, 0.05f, theme.Light, theme.Mid, 0.025f);
        var follow = fill.AddComponent<LoadingFill>();
        follow.Head = head;
        follow.StartX = TrackStartX;
        LegibleFit.On(Kit.Label(root, "Hint", 0f, FirstTarget.Y - 0.38f, 6f, 0.4f, "Tuning the strings…", 0.2f, Palette.PanelMuted), Vector2.Zero);
    }

    // A miniature octave in a metal frame: seven ivory keys and five black ones.
    private static void Emblem(SceneObject at, ThemeColors theme)
    {
        const float keyW = 0.34f, keyH = 1.0f, gap = 0.035f;
        float width = 7 * keyW + 8 * gap;
        Kit.Rect(at, "Frame", 0f, 0f, width + 0.16f, keyH + 0.2f, theme.Light, theme.Deep, 0.12f);
        Kit.Rect(at, "Bed", 0f, 0f, width, keyH + 0.04f, Color.FromHex(0x15120F), radius: 0.05f);
        for (int i = 0; i < 7; i++)
        {
            float x = -width / 2f + gap + keyW / 2f + i * (keyW + gap);
            Kit.Rect(at, "White" + i, x, -0.0f, keyW, keyH - 0.04f, Color.FromHex(0xFBF8F1), Color.FromHex(0xDCD6CA), 0.04f);
        }
        int[] blackAfter = { 0, 1, 3, 4, 5 };
        foreach (int i in blackAfter)
        {
            float x = -width / 2f + gap + (i + 1) * (keyW + gap) - gap / 2f;
            Kit.Rect(at, "Black" + i, x, keyH * 0.2f, keyW * 0.58f, keyH * 0.58f, Color.FromHex(0x3A3836), Color.FromHex(0x0D0C0B), 0.03f);
        }
    }
}
