/*
 * Builds one interstitial from the ad's creative and runs it until it is dismissed. AdLayer
 * constructs the panel, calls Layout straight afterwards and again on layout changes, and calls
 * Tick every frame. Tick adds up the elapsed time, from which ShowCountdown decides whether the
 * countdown or the close button is active. The button and Back both end in Close, which destroys
 * the scene objects and hands the panel to the callback, so that the layer can take another ad.
 */
using System.Globalization;
using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;

namespace Tessaro.Ads.Local;

/// <summary>
/// An interstitial on screen: a dimmed full-window blocker that takes every pointer, an ad card,
/// and a close button that appears when a short countdown has run out.
/// </summary>
internal sealed class InterstitialPanel : IFullScreenPanel
{
    /// <summary>Name of the panel's root object, the blocker.</summary>
    public const string RootName = "AdInterstitial";

    /// <summary>Name of the close button.</summary>
    public const string CloseName = "AdInterstitialClose";

    /// <summary>Name of the countdown shown until the close button appears.</summary>
    public const string CountdownName = "AdInterstitialCountdown";

    private readonly LocalInterstitialAd ad;
    private readonly float closeAfter;
    private readonly Action<IFullScreenPanel> onClosed;
    private readonly SceneObject root;
    private readonly SceneObject close;
    private readonly SceneObject countdown;
    private readonly Text countdownText;
    private readonly SceneObject card;
    /// <summary>
    /// Seconds summed from Tick; it runs on past closeAfter, since it is only compared with it.
    /// </summary>
    private float elapsed;
    private bool closed;

    public InterstitialPanel(SceneObject parent, Vector2 view, LocalInterstitialAd ad, float closeAfter, Action<IFullScreenPanel> onClosed)
    {
        this.ad = ad;
        this.closeAfter = closeAfter;
        this.onClosed = onClosed;
        // Taken once, because the call may move the ad on to another creative; colours, picture
        // and texts must all come from the same one.
        var creative = ad.TakeCreative();

        root = AdArt.Box(parent, RootName, 0f, 0f, view.X, view.Y, Color.FromHex(0x05060A, 0.82f));
        root.HitTarget = true;

        const float cardW = CardW;
        const float cardH = CardH;
        card = AdArt.Gradient(root, "AdCard", 0f, -0.05f, cardW, cardH, creative.Top, creative.Bottom, 0.3f);
        var cs = card.GetComponent<Sprite>()!;
        cs.OutlineColor = Color.White.WithAlpha(0.18f);
        cs.OutlineWidth = 0.03f;

        var frame = AdArt.Box(card, "AdPicture", 0f, 0.8f, cardW - 0.7f, 2.95f, Color.White.WithAlpha(0.08f), 0.2f);
        AdArt.Picture(frame, creative.Picture);

        AdArt.Label(card, "AdHeadline", 0f, -1.15f, cardW - 0.6f, 0.6f, creative.Headline, 0.46f, Color.White, bold: true);
        AdArt.Label(card, "AdBody", 0f, -1.95f, cardW - 0.8f, 0.8f, TextLines.Wrap(creative.Body, 44), 0.22f, Color.White.WithAlpha(0.88f));
        AdArt.Badge(card, -cardW / 2f + 0.5f, cardH / 2f - 0.35f);
        AdArt.Label(card, "AdBrand", 0f, cardH / 2f - 0.35f, 3f, 0.3f, "Tessaro", 0.2f, Color.White.WithAlpha(0.7f), bold: true);

        // Countdown and close button share this spot, 3.48 right of and 2.43 above the card's
        // centre, so only one may be active at a time.
        var corner = new Vector2(cardW / 2f - 0.42f, cardH / 2f - 0.42f);
        countdown = AdArt.Box(card, CountdownName, corner.X, corner.Y, 0.5f, 0.5f, Color.FromHex(0x000000, 0.45f), 0f, Shape.Ellipse);
        countdownText = AdArt.Label(countdown, CountdownName + "Text", 0f, 0f, 0.5f, 0.5f, "", 0.24f, Color.White, bold: true);
        close = AdArt.CloseButton(card, CloseName, corner.X, corner.Y, 0.55f, Close);
        close.SetActive(false);
        // Fills in the empty label before the first Tick; with a closeAfter of zero or less the
        // close button is there at once.
        ShowCountdown();
    }

    private const float CardW = 7.8f;
    private const float CardH = 5.7f;

    /// <summary>The blocker covers the view; the card stays centred, fitted and legible.</summary>
    public void Layout(Vector2 view, float pixelsPerUnit)
    {
        root.Size = view;
        float s = LegibleFit.ScaleFor(new Vector2(CardW + 0.2f, CardH + 0.2f), LegibleFit.SmallestText(card), view, pixelsPerUnit);
        card.LocalScale = new Vector2(s, s);
    }

    public void Tick(float deltaTime)
    {
        if (closed)
            return;
        elapsed += deltaTime;
        ShowCountdown();
    }

    public void Back()
    {
        // Same limit as in ShowCountdown, so the back key works only once the close button is up.
        if (elapsed >= closeAfter)
            Close();
    }

    private void ShowCountdown()
    {
        // Rounded up, 3 seconds with 0.5 elapsed leaves 2.5 and shows 3; the last fraction shows
        // 1, and 0 never appears.
        float left = closeAfter - elapsed;
        bool canClose = left <= 0f;
        close.SetActive(canClose);
        countdown.SetActive(!canClose);
        if (!canClose)
            countdownText.Value = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
    }

    private void Close()
    {
        // Button and back key can both get here; the guard lets onClosed run only once.
        if (closed)
            return;
        closed = true;
        ad.IsOnScreen = false;
        root.SetActive(false);
        root.Game.Destroy(root);
        onClosed(this);
    }
}
