using Tessaro.Engine;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>Builds the notice line of a scene: a dark plate along the top, above dialogs, ads and the share sheet, hidden until a line is posted.</summary>
internal static class NoticeLineObject
{
    /// <summary>Above the share sheet, whose e-mail may be what could not be opened; under the save notice.</summary>
    public const int DrawLayer = 1150;

    /// <summary>
    /// Adds the line to the scene; <paramref name="saveNotice"/> is the save notice's root, which
    /// keeps the very top, and <paramref name="header"/> the scene's header band the line keeps
    /// clear of (null for none).
    /// </summary>
    public static SceneObject Build(Scene scene, SceneObject saveNotice, SceneObject? header)
    {
        var root = scene.Create("NoticeLine");
        root.Layer = DrawLayer;
        var box = Kit.Rect(root, "NoticeLineBox", 0f, Kit.ScreenHeight / 2f - 0.3f, 6f, 0.4f,
            Color.FromHex(0x26211C, 0.96f), Color.FromHex(0x171411, 0.96f), radius: 0.12f, outline: Palette.Gold.Mid.WithAlpha(0.8f), outlineWidth: 0.02f);
        box.HitTarget = true;
        var label = Kit.Label(box, "NoticeLineText", 0f, 0f, 5.6f, 0.3f, "", NoticeLine.TextSize, Palette.PanelText, bold: true);
        var notice = root.AddComponent<NoticeLine>();
        notice.Box = box;
        notice.Message = label.GetComponent<Text>()!;
        notice.Above = saveNotice.FindChild("SaveNoticeBox");
        notice.Header = header;
        box.AddComponent<Button>().OnClick(notice.Dismiss);
        box.SetActive(false);
        return root;
    }
}
