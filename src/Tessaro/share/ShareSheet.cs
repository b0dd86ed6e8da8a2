using System.Numerics;
using Tessaro.Engine;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Share;

/// <summary>
/// The desktop's share sheet for plain text, opened over the app when a text is shared:
/// it shows the subject and the text and offers copying the text to the clipboard or sending it by
/// e-mail. A click beside the sheet, its close button or the back key dismisses it. While it is up
/// it holds the keyboard, so the scene beneath hears no keys. It lives on a root object kept across
/// scene loads, above the ads.
/// </summary>
public sealed class ShareSheet : Component, ILayoutHandler
{
    /// <summary>The layer of the sheet's root object, above the ad layer.</summary>
    public const int DrawLayer = 1100;

    /// <summary>Name of the root object.</summary>
    public const string RootName = "ShareSheet";

    /// <summary>Seconds the "copied" note stays up.</summary>
    public const float ToastSeconds = 2.2f;

    private static ShareSheet? instance;

    private readonly BackKeyWatch back = new();
    private SceneObject sheet = null!;
    private Text titleText = null!;
    private Text subjectText = null!;
    private Text bodyText = null!;
    private SceneObject toast = null!;
    private SceneObject backdrop = null!;
    private SceneObject panel = null!;
    private SceneObject panelShadow = null!;
    private float toastLeft;
    private readonly List<Themed> themed = new();

    /// <summary>The sheet's title.</summary>
    public string Title { get; private set; } = "";

    /// <summary>The subject shared (the e-mail's subject).</summary>
    public string Subject { get; private set; } = "";

    /// <summary>The text shared.</summary>
    public string SharedText { get; private set; } = "";

    /// <summary>Whether the sheet is up.</summary>
    public bool IsOpen => sheet.ActiveSelf;

    /// <summary>How many times a share has opened the sheet.</summary>
    public int TimesOpened { get; private set; }

    /// <summary>The sheet of the game, or null while none has been opened in it.</summary>
    public static ShareSheet? Find(Game game) =>
        instance is { IsDestroyed: false } s && s.Game == game && !s.Owner.IsDestroyed ? s : null;

    /// <summary>Opens the sheet with a share's title, subject and text, making it on first use.</summary>
    public static ShareSheet Open(Game game, string title, string subject, string text)
    {
        var s = Find(game) ?? Create(game);
        s.Title = title;
        s.Subject = subject;
        s.SharedText = text;
        s.titleText.Value = title;
        s.subjectText.Value = subject;
        s.bodyText.Value = TextLines.Wrap(text, 74);
        s.Follow();
        s.ApplyTheme();
        if (!s.IsOpen)
            s.back.Reset(game.HostBackHeld);
        s.sheet.SetActive(true);
        game.CaptureKeyboard(s);
        s.TimesOpened++;
        return s;
    }

    /// <summary>Puts the shared text on the clipboard and closes the sheet with a short note.</summary>
    public void CopyText()
    {
        if (!IsOpen)
            return;
        Game.Services.Platform.SetClipboard(SharedText);
        Close();
        toast.SetActive(true);
        toastLeft = ToastSeconds;
    }

    /// <summary>Opens a new e-mail with the subject and the text, and closes the sheet.</summary>
    public void SendEmail()
    {
        if (!IsOpen)
            return;
        App.OpenUrl(MailtoUrl(Subject, SharedText));
        Close();
    }

    /// <summary>Closes the sheet; nothing is shared.</summary>
    public void Close()
    {
        sheet.SetActive(false);
        Game.ReleaseKeyboard(this);
    }

    /// <summary>A mailto: address with the subject and body URL-encoded, so no character of theirs can change the address.</summary>
    public static string MailtoUrl(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <inheritdoc />
    protected override void Update()
    {
        Follow();
        if (back.LetGo(Game.HostBackHeld) && IsOpen)
            Close();
        if (toastLeft > 0f)
        {
            toastLeft -= Time.DeltaTime;
            if (toastLeft <= 0f)
                toast.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Game.ReleaseKeyboard(this);

    private static ShareSheet Create(Game game)
    {
        var root = game.CreateObject(RootName);
        root.Layer = DrawLayer;
        game.KeepAlive(root);
        var s = root.AddComponent<ShareSheet>();
        s.Build(root, new Vector2(game.Camera.ViewWidth, game.Camera.ViewHeight));
        instance = s;
        return s;
    }

    private void Follow() => Owner.Position = new Vector3(Game.Camera.Center, 0f);

    private void Build(SceneObject root, Vector2 view)
    {
        sheet = root.CreateChild("ShareSheetOpen");
        backdrop = Ui.Rect(sheet, "ShareBackdrop", 0f, 0f, view.X, view.Y, Palette.Dim);
        backdrop.HitTarget = true;
        backdrop.AddComponent<Button>().OnClick(Close);

        // The app's own dialog: the dark warm panel framed in the theme's metal, metal buttons.
        const float w = SheetW;
        const float h = SheetH;
        var t = Palette.Theme(Global.Gold);
        panel = Ui.Panel(sheet, "ShareSheetPanel", 0f, 0f, w, h, t);
        panelShadow = sheet.FindChild("ShareSheetPanelShadow")!;
        panel.HitTarget = true;
        themed.Add(new Themed(panel.GetComponent<Sprite>()!, null, ThemePart.Frame));
        float top = h / 2f;
        titleText = Ui.Label(panel, "ShareTitle", 0f, top - 0.5f, w - 2.2f, 0.55f, "", 0.38f, t.Light, bold: true, shadow: Color.Black.WithAlpha(0.6f)).GetComponent<Text>()!;
        themed.Add(new Themed(null, titleText, ThemePart.Title));
        var rule = Ui.Rect(panel, "ShareRule", 0f, top - 0.88f, 2.4f, 0.018f, t.Mid.WithAlpha(0.7f));
        themed.Add(new Themed(rule.GetComponent<Sprite>()!, null, ThemePart.Rule));
        var close = Ui.IconButton(panel, "ShareClose", w / 2f - 0.5f, top - 0.48f, 0.52f, Icons.Cross, ButtonSkin.Metal(t), Close);
        Skin(close);

        // The text shared, set into the panel like a letter in a tray.
        var preview = Ui.Rect(panel, "SharePreview", 0f, top - 1.95f, w - 0.8f, 1.7f, Color.FromHex(0x12100E), Color.FromHex(0x1C1916), 0.14f, Color.FromHex(0x4A443C), 0.02f);
        subjectText = Ui.Label(preview, "ShareSubject", 0f, 0.5f, w - 1.4f, 0.4f, "", 0.26f, Palette.PanelText, bold: true, align: TextAlign.Left).GetComponent<Text>()!;
        bodyText = Ui.Label(preview, "ShareText", 0f, -0.22f, w - 1.4f, 1.0f, "", 0.19f, Palette.PanelMuted, align: TextAlign.Left).GetComponent<Text>()!;

        Ui.Label(panel, "ShareHint", 0f, -top + 1.42f, w - 1f, 0.35f, "Copy it to paste anywhere, or send it by e-mail", 0.19f, Palette.PanelMuted);
        Skin(Ui.Button(panel, "ShareCopy", -1.55f, -top + 0.72f, 2.7f, 0.66f, "Copy text", ButtonSkin.Metal(t), CopyText, fontSize: 0.26f));
        Skin(Ui.Button(panel, "ShareEmail", 1.55f, -top + 0.72f, 2.7f, 0.66f, "E-mail", ButtonSkin.Metal(t), SendEmail, fontSize: 0.26f));

        toast = Ui.Rect(root, "ShareToast", 0f, -view.Y / 2f + 0.9f, 4.6f, 0.58f, Palette.PanelTop, Palette.PanelBottom, 0.29f, t.Mid, 0.025f);
        themed.Add(new Themed(toast.GetComponent<Sprite>()!, null, ThemePart.Frame));
        Ui.Label(toast, "ShareToastText", 0f, 0f, 4.4f, 0.55f, "Text copied to the clipboard", 0.22f, Palette.PanelText);
        toast.SetActive(false);
        sheet.SetActive(false);
        OnLayout(view);
    }

    private const float SheetW = 8.6f;
    private const float SheetH = 4.7f;

    /// <summary>The backdrop covers the view; the sheet stays in the middle, fitted and legible; the note keeps to the bottom.</summary>
    public void OnLayout(Vector2 view)
    {
        if (panel == null)
            return;
        float ppu = Game.Camera.PixelsPerUnit;
        backdrop.Size = view;
        float s = LegibleFit.ScaleFor(new Vector2(SheetW + 0.3f, SheetH + 0.3f), MathF.Min(LegibleFit.SmallestText(panel), 0.19f), view, ppu);
        panel.LocalScale = panelShadow.LocalScale = new Vector2(s, s);
        float t = LegibleFit.ScaleFor(Vector2.Zero, LegibleFit.SmallestText(toast), view, ppu);
        toast.LocalScale = new Vector2(t, t);
        toast.LocalPosition = new Vector3(0f, -view.Y / 2f + 0.9f * t, 0f);
    }

    // A metal button follows the theme: its face, rim and caption.
    private void Skin(SceneObject button)
    {
        themed.Add(new Themed(button.GetComponent<Sprite>()!, null, ThemePart.Face));
        foreach (var child in new[] { "Caption", "Icon" })
        {
            var o = button.FindChild(child);
            if (o?.GetComponent<Text>() is { } text)
                themed.Add(new Themed(null, text, ThemePart.Caption));
            else if (o?.GetComponent<Sprite>() is { } sprite)
                themed.Add(new Themed(sprite, null, ThemePart.Caption));
        }
    }

    // The sheet is made once and kept across scenes, so it takes the theme in use each time it opens.
    private void ApplyTheme()
    {
        var t = Palette.Theme(Global.Gold);
        var skin = ButtonSkin.Metal(t);
        foreach (var p in themed)
        {
            switch (p.Part)
            {
                case ThemePart.Frame:
                    p.Sprite!.OutlineColor = t.Mid;
                    break;
                case ThemePart.Rule:
                    p.Sprite!.Color = t.Mid.WithAlpha(0.7f);
                    break;
                case ThemePart.Title:
                    p.Text!.Color = t.Light;
                    break;
                case ThemePart.Face:
                    p.Sprite!.Color = skin.Top;
                    p.Sprite.BottomColor = skin.Bottom;
                    p.Sprite.OutlineColor = skin.Outline;
                    break;
                case ThemePart.Caption:
                    if (p.Text != null)
                        p.Text.Color = skin.Caption;
                    else
                        p.Sprite!.Color = skin.Caption;
                    break;
            }
        }
    }

    private enum ThemePart
    {
        Frame,
        Rule,
        Title,
        Face,
        Caption,
    }

    private readonly record struct Themed(Sprite? Sprite, Text? Text, ThemePart Part);
}
