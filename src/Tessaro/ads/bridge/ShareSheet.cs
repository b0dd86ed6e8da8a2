using System.Numerics;
using Tessaro.Ads.Local;
using Tessaro.Engine;

namespace Tessaro.Ads.Bridge;

/// <summary>
/// The desktop's share sheet for plain text, opened over the app when a share intent is started:
/// it shows the subject and the text and offers copying the text to the clipboard or sending it by
/// e-mail. A tap beside the sheet, its close button or the back key dismisses it. While it is up
/// it holds the keyboard, so the scene beneath hears no keys. It lives on a root object kept across
/// scene loads, above the ads.
/// </summary>
public sealed class ShareSheet : Component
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
    private float toastLeft;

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
        if (!s.IsOpen)
            s.back.Reset(game.HostInput.BackHeld);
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
        if (back.LetGo(Game.HostInput.BackHeld) && IsOpen)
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
        var ink = Color.FromHex(0x202124);
        var grey = Color.FromHex(0x5F6368);

        sheet = root.CreateChild("ShareSheetOpen");
        var backdrop = AdArt.Box(sheet, "ShareBackdrop", 0f, 0f, view.X, view.Y, Color.FromHex(0x000000, 0.55f));
        backdrop.HitTarget = true;
        backdrop.AddComponent<Button>().OnClick(Close);

        const float w = 8.6f;
        const float h = 4.7f;
        var panel = AdArt.Box(sheet, "ShareSheetPanel", 0f, -view.Y / 2f + h / 2f - 0.12f, w, h, Color.FromHex(0xF8F9FB), 0.3f);
        panel.HitTarget = true;
        float top = h / 2f;
        AdArt.Box(panel, "ShareHandle", 0f, top - 0.22f, 0.9f, 0.07f, Color.FromHex(0xC4C7CC), 0.035f);
        titleText = AdArt.Label(panel, "ShareTitle", -0.3f, top - 0.62f, w - 1.6f, 0.45f, "", 0.32f, ink, bold: true, align: TextAlign.Left);
        var close = AdArt.Box(panel, "ShareClose", w / 2f - 0.55f, top - 0.6f, 0.5f, 0.5f, Color.FromHex(0xE8EAED), 0f, Shape.Ellipse);
        close.HitTarget = true;
        close.AddComponent<Button>().OnClick(Close);
        AdArt.Label(close, "ShareCloseGlyph", 0f, 0f, 0.5f, 0.5f, "X", 0.22f, ink, bold: true);

        var preview = AdArt.Box(panel, "SharePreview", 0f, top - 1.95f, w - 0.8f, 1.9f, Color.White, 0.16f);
        var ps = preview.GetComponent<Sprite>()!;
        ps.OutlineColor = Color.FromHex(0xDADCE0);
        ps.OutlineWidth = 0.02f;
        subjectText = AdArt.Label(preview, "ShareSubject", 0f, 0.6f, w - 1.3f, 0.4f, "", 0.26f, ink, bold: true, align: TextAlign.Left);
        bodyText = AdArt.Label(preview, "ShareText", 0f, -0.2f, w - 1.3f, 1.2f, "", 0.18f, grey, align: TextAlign.Left);

        Target(panel, "ShareCopy", -1.1f, -top + 0.95f, "Copy text", Color.FromHex(0x1A73E8), CopyText, CopyIcon);
        Target(panel, "ShareEmail", 1.1f, -top + 0.95f, "E-mail", Color.FromHex(0xD93025), SendEmail, MailIcon);

        toast = AdArt.Box(root, "ShareToast", 0f, -view.Y / 2f + 0.9f, 4.2f, 0.55f, Color.FromHex(0x323232, 0.95f), 0.275f);
        AdArt.Label(toast, "ShareToastText", 0f, 0f, 4.2f, 0.55f, "Text copied to the clipboard", 0.22f, Color.White);
        toast.SetActive(false);
        sheet.SetActive(false);
    }

    private static void Target(SceneObject panel, string name, float x, float y, string label, Color color, Action onClick, Action<SceneObject> icon)
    {
        var t = panel.CreateChild(name);
        t.LocalPosition = new Vector3(x, y, 0f);
        t.Size = new Vector2(1.8f, 1.45f);
        t.HitTarget = true;
        t.AddComponent<Button>().OnClick(onClick);
        var disc = AdArt.Box(t, name + "Icon", 0f, 0.22f, 0.85f, 0.85f, color, 0f, Shape.Ellipse);
        icon(disc);
        AdArt.Label(t, name + "Label", 0f, -0.5f, 1.8f, 0.35f, label, 0.2f, Color.FromHex(0x202124));
    }

    private static void CopyIcon(SceneObject disc)
    {
        var back = AdArt.Box(disc, "CopyBack", -0.06f, 0.06f, 0.3f, 0.36f, Color.Clear, 0.04f);
        var bs = back.GetComponent<Sprite>()!;
        bs.OutlineColor = Color.White;
        bs.OutlineWidth = 0.035f;
        AdArt.Box(disc, "CopyFront", 0.06f, -0.06f, 0.3f, 0.36f, Color.White, 0.04f);
    }

    private static void MailIcon(SceneObject disc)
    {
        AdArt.Box(disc, "MailBody", 0f, 0f, 0.46f, 0.32f, Color.White, 0.03f);
        AdArt.Box(disc, "MailFlap", 0f, 0.05f, 0.44f, 0.2f, Color.FromHex(0xD93025), 0f, Shape.TriangleDown);
    }
}
