using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The header's playing controls: the metronome button (its tempo and bar, and a lamp that lights
/// with each click, the first beat of a bar in amber) and the plate that shows, while any is in use,
/// the transposition, the split point or the layer. Both sit in the top row: in a roomy header
/// beside the indicators' captions, in a narrow one (where the captions give way) above the indicators.
/// </summary>
internal static class PlayingHud
{
    /// <summary>Where the metronome button sits in a roomy header, right of the reverberation caption.</summary>
    public static readonly Vector2 MetronomeAt = new(2.42f, 3.14f);

    /// <summary>Where the playing plate sits in a roomy header, left of the instrument caption.</summary>
    public static readonly Vector2 StatusAt = new(-2.3f, 3.14f);

    /// <summary>Where each sits in a narrow header: above the indicators, whose captions are hidden there.</summary>
    public static readonly Vector2 MetronomeAtNarrow = new(0.8f, 3.14f), StatusAtNarrow = new(-0.8f, 3.14f);

    /// <summary>Size of the metronome button.</summary>
    public static readonly Vector2 MetronomeSize = new(1.5f, 0.4f);

    /// <summary>Size of the playing plate.</summary>
    public static readonly Vector2 StatusSize = new(1.5f, 0.38f);

    /// <summary>Height of the texts on both.</summary>
    public const float TextSize = 0.18f;

    private static readonly Color Shadow = Color.Black.WithAlpha(0.35f);

    public static PlayingControls Build(SceneObject hud)
    {
        var button = Kit.Node(hud, "MetronomeButton", MetronomeAt.X, MetronomeAt.Y);
        button.Size = MetronomeSize;
        button.HitTarget = true;
        var controls = button.AddComponent<PlayingControls>();
        float w = MetronomeSize.X, h = MetronomeSize.Y;
        var texts = new List<Text>();
        controls.Looks.Add(Kit.ThemePair(button, "Metronome", (o, t) =>
        {
            Kit.Rect(o, "Shadow", 0.03f, -0.04f, w, h, Shadow, radius: h / 2f);
            Kit.Rect(o, "Face", 0f, 0f, w, h, t.Light, Color.Lerp(t.Mid, t.Deep, 0.4f), h / 2f, t.Deep, 0.022f);
            Kit.Sheen(o, 0f, 0.07f, w - 0.15f, h / 2f, 0.45f);
            Kit.Image(o, "Icon", -0.46f, 0f, 0.24f, 0.24f, Icons.Metronome, t.OnAccent);
            texts.Add(Kit.Label(o, "Tempo", 0.16f, 0f, 0.98f, h - 0.04f, "120 4/4", TextSize, t.OnAccent, bold: true).GetComponent<Text>()!);
        }));
        controls.TempoTexts = texts.ToArray();
        // The lamp: dark while off, lit while on, bright at each click.
        controls.Lamp = Kit.Ellipse(button, "BeatLamp", -0.64f, 0f, 0.12f, 0.12f, PlayingControls.LampOff, null, Color.Black.WithAlpha(0.6f), 0.012f);
        button.AddComponent<Button>().OnClick(controls.MetronomeButton);

        var plate = Kit.Rect(hud, "PlayingStatus", StatusAt.X, StatusAt.Y, StatusSize.X, StatusSize.Y, Color.FromHex(0x2A2520), Color.FromHex(0x171411), StatusSize.Y / 2f, Color.FromHex(0xE0A33A), 0.022f);
        controls.StatusText = Kit.Label(plate, "Text", 0f, 0f, StatusSize.X - 0.1f, StatusSize.Y - 0.04f, "", TextSize, Color.FromHex(0xF6D9A0), bold: true).GetComponent<Text>()!;
        controls.Status = plate;
        plate.SetActive(false);
        return controls;
    }
}
