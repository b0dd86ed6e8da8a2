using Tessaro.Engine;

namespace Tessaro.Settings;

/// <summary>
/// The buy buttons of colour styles 5 to 19, one on each style's sale overlay. The price follows
/// the wood finish: brown 1500, dark 3000, red 4500 coins. A purchase uncovers the style but does
/// not select it.
/// </summary>
public sealed class SaleStyle : Component
{
    /// <summary>The page's not-enough dialog.</summary>
    public SceneObject? NotEnoughModal;

    // Prices, fixed when the component is made: styles 5-9, 10-14 and 15-19.
    private readonly int count = 1500;
    private readonly int counttwo = 3000;
    private readonly int countthree = 4500;

    /// <summary>Sale overlays of styles 5 to 19 (the same objects the page controller holds).</summary>
    public SceneObject? ColorStyleSale5, ColorStyleSale6, ColorStyleSale7, ColorStyleSale8, ColorStyleSale9,
        ColorStyleSale10, ColorStyleSale11, ColorStyleSale12, ColorStyleSale13, ColorStyleSale14,
        ColorStyleSale15, ColorStyleSale16, ColorStyleSale17, ColorStyleSale18, ColorStyleSale19;

    /// <summary>Buys style 5 for 1500 coins.</summary>
    public void ColorStyleButton5() => PageSteps.Buy(count, "Colorstyle5", ColorStyleSale5, NotEnoughModal);

    /// <summary>Buys style 6 for 1500 coins.</summary>
    public void ColorStyleButton6() => PageSteps.Buy(count, "Colorstyle6", ColorStyleSale6, NotEnoughModal);

    /// <summary>Buys style 7 for 1500 coins.</summary>
    public void ColorStyleButton7() => PageSteps.Buy(count, "Colorstyle7", ColorStyleSale7, NotEnoughModal);

    /// <summary>Buys style 8 for 1500 coins.</summary>
    public void ColorStyleButton8() => PageSteps.Buy(count, "Colorstyle8", ColorStyleSale8, NotEnoughModal);

    /// <summary>Buys style 9 for 1500 coins.</summary>
    public void ColorStyleButton9() => PageSteps.Buy(count, "Colorstyle9", ColorStyleSale9, NotEnoughModal);

    /// <summary>Buys style 10 for 3000 coins.</summary>
    public void ColorStyleButton10() => PageSteps.Buy(counttwo, "Colorstyle10", ColorStyleSale10, NotEnoughModal);

    /// <summary>Buys style 11 for 3000 coins.</summary>
    public void ColorStyleButton11() => PageSteps.Buy(counttwo, "Colorstyle11", ColorStyleSale11, NotEnoughModal);

    /// <summary>Buys style 12 for 3000 coins.</summary>
    public void ColorStyleButton12() => PageSteps.Buy(counttwo, "Colorstyle12", ColorStyleSale12, NotEnoughModal);

    /// <summary>Buys style 13 for 3000 coins.</summary>
    public void ColorStyleButton13() => PageSteps.Buy(counttwo, "Colorstyle13", ColorStyleSale13, NotEnoughModal);

    /// <summary>Buys style 14 for 3000 coins.</summary>
    public void ColorStyleButton14() => PageSteps.Buy(counttwo, "Colorstyle14", ColorStyleSale14, NotEnoughModal);

    /// <summary>Buys style 15 for 4500 coins.</summary>
    public void ColorStyleButton15() => PageSteps.Buy(countthree, "Colorstyle15", ColorStyleSale15, NotEnoughModal);

    /// <summary>Buys style 16 for 4500 coins.</summary>
    public void ColorStyleButton16() => PageSteps.Buy(countthree, "Colorstyle16", ColorStyleSale16, NotEnoughModal);

    /// <summary>Buys style 17 for 4500 coins.</summary>
    public void ColorStyleButton17() => PageSteps.Buy(countthree, "Colorstyle17", ColorStyleSale17, NotEnoughModal);

    /// <summary>Buys style 18 for 4500 coins.</summary>
    public void ColorStyleButton18() => PageSteps.Buy(countthree, "Colorstyle18", ColorStyleSale18, NotEnoughModal);

    /// <summary>Buys style 19 for 4500 coins.</summary>
    public void ColorStyleButton19() => PageSteps.Buy(countthree, "Colorstyle19", ColorStyleSale19, NotEnoughModal);
}
