using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.UiKit;
using Tessaro.State;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// Builds the learning view into the main scene: the field the notes fall on and the band of
/// controls (over the keyboard's frame and under the dialogs, hidden until a piece opens), the
/// lights on the keys, the result card, the list of pieces, the notice line, and the "Learn"
/// button in the header beside the takes button.
/// </summary>
public static class LearningScene
{
    /// <summary>The drawing layer of the field and the band: over the keyboard's frame (20), under the header (30) and the dialogs.</summary>
    public const int Layer = 22;

    /// <summary>Where the header's "Learn" button sits in a roomy header: under the metronome's button, right of the indicators.</summary>
    public static readonly Vector2 ButtonAt = new(2.42f, 2.45f);

    /// <summary>The size of the header's "Learn" button, the takes button's.</summary>
    public static readonly Vector2 ButtonSize = new(1.3f, 0.44f);

    /// <summary>Adds the view to the scene being built, over <paramref name="keys"/>, laid out by <paramref name="layout"/>.</summary>
    public static LearningView Build(Scene scene, SceneObject hud, KeyboardView keys, PianoLayout layout, Scroll scroll, TakeControls takes)
    {
        var theme = Palette.Theme(Global.Gold);
        var root = scene.Create("Learning");
        root.Layer = Layer;
        var view = root.AddComponent<LearningView>();
        view.Keys = keys;
        view.Layout = layout;
        view.Scroll = scroll;
        view.Takes = takes;
        // The band first: drawn under the field, so its edge, a pixel over the field's top row, never
        // counts as lying over the notes (which would draw their rows the slow way).
        var bar = Kit.Node(root, "LearnBar");
        view.Bar = LearnBar.Build(bar, view, theme);
        var field = Kit.Node(root, "Field");
        field.Size = new Vector2(Kit.ScreenWidth, 2f);
        view.Field = field;
        view.Canvas = field.AddComponent<Canvas>();
        view.Lights = root.AddComponent<KeyLights>();
        view.Lights.Build(keys);
        view.Card = ResultCard.Build(scene, view, theme);
        view.Pieces = PiecesPanel.Build(scene, view, theme);
        view.Notice = LearnNotice.Build(scene);
        BuildButton(hud, view);
        return view;
    }

    // A pill like the takes button, in both themes: a note and "LEARN".
    private static void BuildButton(SceneObject hud, LearningView view)
    {
        var button = Kit.Node(hud, "LearnButton", ButtonAt.X, ButtonAt.Y);
        button.Size = ButtonSize;
        button.HitTarget = true;
        var (gold, silver) = Kit.ThemePair(button, "Learn", (o, t) =>
        {
            Kit.Rect(o, "Shadow", 0.03f, -0.04f, ButtonSize.X, ButtonSize.Y, Color.Black.WithAlpha(0.35f), radius: 0.22f);
            Kit.Rect(o, "Face", 0f, 0f, ButtonSize.X, ButtonSize.Y, t.Light, Color.Lerp(t.Mid, t.Deep, 0.4f), 0.22f, t.Deep, 0.022f);
            Kit.Sheen(o, 0f, 0.09f, 1.15f, 0.22f, 0.45f);
            Kit.Image(o, "Note", -0.42f, 0f, 0.26f, 0.26f, Icons.Note, t.OnAccent);
            Kit.Label(o, "Caption", 0.14f, 0f, 0.9f, 0.4f, "LEARN", TakeHud.CaptionSize, t.OnAccent, bold: true);
        });
        Kit.ShowTheme(gold, silver, Global.Gold);
        button.AddComponent<Button>().OnClick(view.Pieces.Open);
    }
}
