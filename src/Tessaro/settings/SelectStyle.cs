using Tessaro.Engine;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The style page's 20 select buttons and their selection markers. Style N stores line colour
/// N mod 5 under "Colorstyleselect" and wood finish N div 5 under "Wood"; the main scene shows the
/// choice when it next starts. The buttons do not look at the unlock keys: a locked style's
/// button lies under the overlay that covers it.
/// </summary>
public sealed class SelectStyle : Component
{
    /// <summary>Selection markers of styles 0 to 19; exactly the chosen style's marker is shown.</summary>
    public SceneObject? ColorStyleSelect0, ColorStyleSelect1, ColorStyleSelect2, ColorStyleSelect3, ColorStyleSelect4,
        ColorStyleSelect5, ColorStyleSelect6, ColorStyleSelect7, ColorStyleSelect8, ColorStyleSelect9,
        ColorStyleSelect10, ColorStyleSelect11, ColorStyleSelect12, ColorStyleSelect13, ColorStyleSelect14,
        ColorStyleSelect15, ColorStyleSelect16, ColorStyleSelect17, ColorStyleSelect18, ColorStyleSelect19;

    // "Colorstyleselect" and "Wood" as read when the scene starts.
    private int ColorstyleselectVar;
    private int Wood;

    /// <inheritdoc />
    protected override void Start()
    {
        ColorstyleselectVar = Prefs.GetInt(PrefKeys.Colorstyleselect);
        Wood = Prefs.GetInt(PrefKeys.Wood);
        // A stored pair outside its ranges leaves every marker as the scene built it.
        if (ColorstyleselectVar is >= 0 and <= 4 && Wood is >= 0 and <= 3)
            PageSteps.Markers(Wood * 5 + ColorstyleselectVar, AllMarkers());
    }

    /// <summary>Selects style 0 (white finish, red line).</summary>
    public void ColorStyleButton0() => Choose(0);

    /// <summary>Selects style 1 (white finish, blue line).</summary>
    public void ColorStyleButton1() => Choose(1);

    /// <summary>Selects style 2 (white finish, green line).</summary>
    public void ColorStyleButton2() => Choose(2);

    /// <summary>Selects style 3 (white finish, yellow line).</summary>
    public void ColorStyleButton3() => Choose(3);

    /// <summary>Selects style 4 (white finish, dark grey line).</summary>
    public void ColorStyleButton4() => Choose(4);

    /// <summary>Selects style 5 (brown finish, red line).</summary>
    public void ColorStyleButton5() => Choose(5);

    /// <summary>Selects style 6 (brown finish, blue line).</summary>
    public void ColorStyleButton6() => Choose(6);

    /// <summary>Selects style 7 (brown finish, green line).</summary>
    public void ColorStyleButton7() => Choose(7);

    /// <summary>Selects style 8 (brown finish, yellow line).</summary>
    public void ColorStyleButton8() => Choose(8);

    /// <summary>Selects style 9 (brown finish, dark grey line).</summary>
    public void ColorStyleButton9() => Choose(9);

    /// <summary>Selects style 10 (dark finish, red line).</summary>
    public void ColorStyleButton10() => Choose(10);

    /// <summary>Selects style 11 (dark finish, blue line).</summary>
    public void ColorStyleButton11() => Choose(11);

    /// <summary>Selects style 12 (dark finish, green line).</summary>
    public void ColorStyleButton12() => Choose(12);

    /// <summary>Selects style 13 (dark finish, yellow line).</summary>
    public void ColorStyleButton13() => Choose(13);

    /// <summary>Selects style 14 (dark finish, dark grey line).</summary>
    public void ColorStyleButton14() => Choose(14);

    /// <summary>Selects style 15 (red finish, red line).</summary>
    public void ColorStyleButton15() => Choose(15);

    /// <summary>Selects style 16 (red finish, blue line).</summary>
    public void ColorStyleButton16() => Choose(16);

    /// <summary>Selects style 17 (red finish, green line).</summary>
    public void ColorStyleButton17() => Choose(17);

    /// <summary>Selects style 18 (red finish, yellow line).</summary>
    public void ColorStyleButton18() => Choose(18);

    /// <summary>Selects style 19 (red finish, dark grey line).</summary>
    public void ColorStyleButton19() => Choose(19);

    private void Choose(int style)
    {
        PageSteps.Click();
        // The two halves of a style are one change, so no mix of two styles is ever stored.
        Prefs.SetInts((PrefKeys.Colorstyleselect, style % 5), (PrefKeys.Wood, style / 5));
        PageSteps.Markers(style, AllMarkers());
    }

    private SceneObject?[] AllMarkers() => new[]
    {
        ColorStyleSelect0, ColorStyleSelect1, ColorStyleSelect2, ColorStyleSelect3, ColorStyleSelect4,
        ColorStyleSelect5, ColorStyleSelect6, ColorStyleSelect7, ColorStyleSelect8, ColorStyleSelect9,
        ColorStyleSelect10, ColorStyleSelect11, ColorStyleSelect12, ColorStyleSelect13, ColorStyleSelect14,
        ColorStyleSelect15, ColorStyleSelect16, ColorStyleSelect17, ColorStyleSelect18, ColorStyleSelect19,
    };
}
