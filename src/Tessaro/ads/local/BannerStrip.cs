using System.Numerics;
using Tessaro.Ads.Sdk;
using Tessaro.Engine;

namespace Tessaro.Ads.Local;

/// <summary>
/// The strip of one banner view: its size in the scene's pixels, centred at the top (or bottom)
/// edge. It takes pointers over its area, as a banner does, so nothing beneath it is pressed.
/// </summary>
internal sealed class BannerStrip
{
    /// <summary>Name of the strip's root object.</summary>
    public const string RootName = "AdBanner";

    // World units between the strip and the window's edge.
    private const float EdgeGap = 0.1f;

    private readonly LocalBannerView view;
    private readonly SceneObject root;
    private readonly Text headline;
    private readonly Text line;
    private readonly Sprite background;
    private readonly float builtFor;
    private AdCreative? shown;

    public BannerStrip(SceneObject parent, LocalBannerView view, float pixelsPerUnit)
    {
        this.view = view;
        builtFor = pixelsPerUnit;
        var size = new Vector2(view.Size.Width / pixelsPerUnit, view.Size.Height / pixelsPerUnit);
        root = AdArt.Gradient(parent, RootName, 0f, 0f, size.X, size.Y, Color.White, Color.White, 0.06f);
        root.HitTarget = true;
        background = root.GetComponent<Sprite>()!;
        background.OutlineColor = Color.White.WithAlpha(0.25f);
        background.OutlineWidth = 0.015f;
        // Laid out for the standard strip and scaled with its height.
        float k = size.Y / 0.5f;
        AdArt.Badge(root, -size.X / 2f + 0.2f * k, 0f, 0.6f * k);
        var icon = AdArt.Box(root, "AdBannerIcon", size.X / 2f - 0.3f * k, 0f, 0.36f * k, 0.36f * k, Color.White.WithAlpha(0.92f), 0f, Shape.Ellipse);
        AdArt.Box(icon, "AdBannerPlay", 0.025f * k, 0f, 0.13f * k, 0.15f * k, AdArt.Ink, 0f, Shape.TriangleRight);
        float textLeft = -size.X / 2f + 0.42f * k;
        float textWidth = size.X - 0.42f * k - 0.6f * k;
        headline = AdArt.Label(root, "AdBannerHeadline", textLeft + textWidth / 2f, 0.09f * k, textWidth, 0.22f * k, "", 0.16f * k, Color.White, bold: true, align: TextAlign.Left);
        line = AdArt.Label(root, "AdBannerText", textLeft + textWidth / 2f, -0.11f * k, textWidth, 0.18f * k, "", 0.125f * k, Color.White.WithAlpha(0.85f), align: TextAlign.Left);
        root.SetActive(false);
    }

    /// <summary>Shows the strip while its view is shown and holds an ad, placed against the view's edge.</summary>
    public void Update(Camera camera)
    {
        bool visible = view.IsVisible;
        root.SetActive(visible);
        if (!visible)
            return;
        // The strip keeps its size in pixels when the window is resized, and a small gap keeps it
        // off the window's edge, level with the top bar's buttons.
        float scale = builtFor / camera.PixelsPerUnit;
        root.LocalScale = new Vector2(scale, scale);
        float edge = camera.ViewHeight / 2f - root.Size.Y * scale / 2f - EdgeGap;
        root.LocalPosition = new Vector3(0f, view.Position == AdPosition.Top ? edge : -edge, 0f);
        // A purchase on the page beneath (the guitar, the last style) retires its own ad at once.
        view.DropOwned();
        if (!ReferenceEquals(shown, view.Creative))
        {
            shown = view.Creative;
            background.Color = shown.Top;
            background.BottomColor = shown.Bottom;
            headline.Value = shown.Headline;
            line.Value = shown.BannerLine;
        }
    }
}
