using Tessaro.Engine;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>Builds the save notice of a scene: a dark red strip along the top, above everything else, hidden until needed.</summary>
internal static class SaveNoticeObject
{
    /// <summary>Above dialogs, ads and the share sheet: a notice about lost progress must not be hidden.</summary>
    public const int DrawLayer = 1200;

    /// <summary>Adds the notice to the scene.</summary>
    public static SceneObject Build(Scene scene)
    {
        var root = scene.Create("SaveNotice");
        root.Layer = DrawLayer;
        // A thin strip in the margin above the scenes' top rows of buttons and captions.
        var box = Kit.Rect(root, "SaveNoticeBox", 0f, Kit.ScreenHeight / 2f - 0.2f, 6.6f, 0.32f,
            Color.FromHex(0x8E1F1A).WithAlpha(0.92f), Color.FromHex(0x5E1411).WithAlpha(0.92f), radius: 0.12f, outline: Color.White.WithAlpha(0.35f));
        var label = Kit.Label(box, "SaveNoticeText", 0f, 0f, 6.4f, 0.3f, "", 0.18f, Palette.PanelText, bold: true);
        var notice = root.AddComponent<SaveNotice>();
        notice.Box = box;
        notice.Message = label.GetComponent<Text>()!;
        box.SetActive(false);
        return root;
    }
}
