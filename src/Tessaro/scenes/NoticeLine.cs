using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;

namespace Tessaro.Scenes;

/// <summary>
/// The line along the top of every scene that tells the player what just happened or what could
/// not be done, and how to do it by hand (<see cref="GameServices.Notices"/>): shown for
/// <see cref="ShowSeconds"/> from its post, in two lines at most, legible at any window size, under
/// the save notice when that is up, and under the scene's header where it has one (a settings
/// page's bar and tabs stay in reach; the page scrolls on beneath the line). A click on it puts it
/// away sooner.
/// </summary>
public sealed class NoticeLine : Component, ILayoutHandler
{
    /// <summary>How long a line stays up.</summary>
    public const float ShowSeconds = 10f;

    /// <summary>Glyph height of the line at its design size.</summary>
    public const float TextSize = 0.19f;

    private const float PadX = 0.2f, PadY = 0.05f, EdgeGap = 0.03f;

    /// <summary>The plate behind the text; the object that is shown and hidden.</summary>
    public SceneObject Box = null!;

    /// <summary>The line's text.</summary>
    public Text Message = null!;

    /// <summary>The save notice's box, which keeps the very top; null where there is none.</summary>
    public SceneObject? Above;

    /// <summary>The scene's header (its parts are its children), which the line keeps clear of; null where the line may take the top.</summary>
    public SceneObject? Header;

    private int shownSerial = -1;
    private string? line;
    private Vector2 view = new(UiKit.Ui.ScreenWidth, UiKit.Ui.ScreenHeight);
    private bool aboveShown;
    private float headerBottom = float.NaN;

    /// <summary>The text shown now, or null when the line is away.</summary>
    public string? Shown => Box.ActiveSelf ? line : null;

    /// <inheritdoc />
    protected override void Start() => Box.SetActive(false);

    /// <inheritdoc />
    protected override void Update()
    {
        var (text, serial, age) = Game.Services.Notices.Newest;
        bool wanted = text != null && age < ShowSeconds;
        if (wanted && (serial != shownSerial || !Box.ActiveSelf))
        {
            shownSerial = serial;
            line = text;
            Box.SetActive(true);
            OnLayout(view);
        }
        else if (!wanted && Box.ActiveSelf)
        {
            Box.SetActive(false);
        }
        if (Box.ActiveSelf && (Above is { ActiveInHierarchy: true } != aboveShown || !HeaderBottom().Equals(headerBottom)))
            OnLayout(view);
    }

    /// <summary>Puts the line away.</summary>
    public void Dismiss()
    {
        Game.Services.Notices.Clear(shownSerial);
        Box.SetActive(false);
    }

    /// <inheritdoc />
    public void OnLayout(Vector2 view)
    {
        this.view = view;
        if (line == null)
            return;
        aboveShown = Above is { ActiveInHierarchy: true };
        float ppu = Game.Camera.PixelsPerUnit;
        float scale = MathF.Max(1f, LegibleFit.MinTextPixels * 1.04f / (TextSize * ppu));
        float room = (view.X - 2f * EdgeGap) / scale - 2f * PadX;
        var measure = Game.Services.Text;
        string wrapped = measure.Wrap(line, TextSize, bold: true, room);
        float w = MathF.Min(room, measure.Width(wrapped, TextSize, bold: true)) + 2f * PadX;
        float h = TextMetrics.Height(wrapped, TextSize) + 2f * PadY;
        Message.Value = wrapped;
        Message.Owner.Size = new Vector2(w - 2f * PadX + 0.02f, h - 2f * PadY);
        Box.Size = new Vector2(w, h);
        float top = Game.Camera.Center.Y + view.Y / 2f - EdgeGap;
        if (aboveShown)
            top = Above!.WorldRect.Y - EdgeGap;
        headerBottom = HeaderBottom();
        if (!float.IsNaN(headerBottom))
            top = MathF.Min(top, headerBottom - EdgeGap);
        Box.LocalScale = new Vector2(scale, scale);
        Box.LocalPosition = new Vector3(Game.Camera.Center.X, top - h * scale / 2f, 0f);
    }

    // Where the header ends (NaN where there is none shown): the lowest of its shown parts, as its
    // layout last put them.
    private float HeaderBottom()
    {
        if (Header is not { ActiveInHierarchy: true } h)
            return float.NaN;
        float bottom = float.NaN;
        foreach (var c in h.Children)
        {
            if (c.ActiveSelf && c.Size.X > 0f && c.Size.Y > 0f && !(c.WorldRect.Y >= bottom))
                bottom = c.WorldRect.Y;
        }
        return bottom;
    }
}
