using Tessaro.Engine;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The buy buttons of the five elements sold, one on each sale overlay: 3000 coins each, except
/// the octave arrows (element 2), which are free and are the help sequence's buying step. A
/// purchase uncovers the element but does not select it.
/// </summary>
public sealed class SaleElements : Component
{
    /// <summary>The page's not-enough dialog.</summary>
    public SceneObject? NotEnoughModal;

    // Prices, fixed when the component is made: elements 1, 4, 8, 9, and element 2.
    private readonly int count = 3000;
    private readonly int countfree = 0;

    /// <summary>Help overlay: get the free octave arrows.</summary>
    public SceneObject? HelpThree;

    /// <summary>Help overlay: now select the octave arrows.</summary>
    public SceneObject? HelpFour;

    /// <summary>Sale overlays of elements 1, 2, 4, 8 and 9 (the same objects the page controller holds).</summary>
    public SceneObject? ElementSale1, ElementSale2, ElementSale4, ElementSale8, ElementSale9;

    /// <summary>Buys the one-key scroll arrows.</summary>
    public void ElementButton1() => PageSteps.Buy(count, "Element1", ElementSale1, NotEnoughModal);

    /// <summary>Takes the free octave scroll arrows; during the help sequence, moves it on.</summary>
    public void ElementButton2()
    {
        if (!PageSteps.Buy(countfree, "Element2", ElementSale2, NotEnoughModal))
            return;
        if (Global.HelpCount == 2)
        {
            HelpThree?.SetActive(false);
            HelpFour?.SetActive(true);
            Global.HelpCount = 3;
        }
    }

    /// <summary>Buys the hall reverberation.</summary>
    public void ElementButton4() => PageSteps.Buy(count, "Element4", ElementSale4, NotEnoughModal);

    /// <summary>Buys the text note labels.</summary>
    public void ElementButton8() => PageSteps.Buy(count, "Element8", ElementSale8, NotEnoughModal);

    /// <summary>Buys the coloured note labels.</summary>
    public void ElementButton9() => PageSteps.Buy(count, "Element9", ElementSale9, NotEnoughModal);
}
