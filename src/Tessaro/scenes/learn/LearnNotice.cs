using Tessaro.Engine;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// A line in the window about a piece that cannot be opened: the same sentence as on standard
/// error, on a dark strip over the keys, for <see cref="Seconds"/> seconds or until a click on it.
/// </summary>
public sealed class LearnNotice : Component
{
    /// <summary>How long the line stays.</summary>
    public const float Seconds = 8f;

    /// <summary>The line's text.</summary>
    public Text Line = null!;

    private float shownAt = -1f;

    /// <summary>Builds the hidden notice as a root of <paramref name="scene"/>.</summary>
    public static LearnNotice Build(Scene scene)
    {
        var root = scene.Create("LearnNotice");
        root.Layer = 95;
        var strip = Kit.Rect(root, "Strip", 0f, 0.6f, 12.2f, 0.62f, Color.FromHex(0x201A16, 0.94f), null, 0.12f, Color.FromHex(0xC8553D), 0.025f);
        strip.HitTarget = true;
        var notice = root.AddComponent<LearnNotice>();
        notice.Line = Kit.Label(strip, "Line", 0f, 0f, 11.8f, 0.5f, "", 0.2f, Palette.PanelText).GetComponent<Text>()!;
        strip.AddComponent<Button>().OnClick(notice.Hide);
        LegibleFit.On(root, new System.Numerics.Vector2(12.5f, 0.7f), strip);
        root.SetActive(false);
        return notice;
    }

    /// <summary>True while the line shows.</summary>
    public bool IsShown => Owner.ActiveSelf;

    /// <summary>Shows <paramref name="line"/>.</summary>
    public void Show(string line)
    {
        FitText.Set(Line, line, 0.2f);
        Owner.SetActive(true);
        shownAt = Engine.Time.Now;
    }

    /// <summary>Hides the line.</summary>
    public void Hide() => Owner.SetActive(false);

    /// <inheritdoc />
    protected override void Update()
    {
        if (shownAt >= 0f && Engine.Time.Now - shownAt >= Seconds)
        {
            shownAt = -1f;
            Hide();
        }
    }
}
