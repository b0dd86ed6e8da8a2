using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.State;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// While the keys are split, an amber bar across the split point's key (the upper side's lowest),
/// just below the black keys on a white key and near the front of a black one, so the player sees
/// on the keyboard where one instrument gives way to the other.
/// It scrolls with the keys and follows the split point as it is chosen.
/// </summary>
public sealed class SplitMark : Component
{
    // How far below the keys' top edge the bar lies on a white key and on a black one.
    private const float WhiteBelow = KeyboardLayout.BlackHeight + 0.22f, BlackBelow = KeyboardLayout.BlackHeight - 0.5f;

    /// <summary>The bar's height.</summary>
    public const float Height = 0.14f;

    private int shownKey = -1;

    /// <summary>The key the bar is on, 0 to 87, or -1 while the keys are not split.</summary>
    public int Key => shownKey;

    /// <summary>Builds the bar (hidden) over the keys of <paramref name="keysContent"/>, drawn above every key.</summary>
    public static SplitMark Build(SceneObject keysContent)
    {
        var bar = Kit.Rect(keysContent, "SplitMark", 0f, -WhiteBelow, KeyboardLayout.WhiteDrawnWidth, Height, Color.FromHex(0xF0B040), Color.FromHex(0xC98A1E), Height / 2f, Color.FromHex(0x6B4410), 0.015f);
        var holder = keysContent.CreateChild("SplitMarkHolder");
        var mark = holder.AddComponent<SplitMark>();
        mark.bar = bar;
        bar.SetActive(false);
        return mark;
    }

    private SceneObject bar = null!;

    /// <inheritdoc />
    protected override void Update()
    {
        int key = PlayingSettings.SplitMode == SplitMode.Split ? PlayingSettings.SplitPoint - 21 : -1;
        if (key == shownKey)
            return;
        shownKey = key;
        if (key >= 0)
        {
            var info = KeyTable.All[key];
            float w = info.IsBlack ? KeyboardLayout.BlackWidth - 0.08f : KeyboardLayout.WhiteDrawnWidth - 0.12f;
            bar.Size = new Vector2(w, Height);
            bar.LocalPosition = new Vector3(KeyboardLayout.CenterX(info), info.IsBlack ? -BlackBelow : -WhiteBelow, 0f);
        }
        bar.SetActive(key >= 0);
    }
}
