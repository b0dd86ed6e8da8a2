using Tessaro.Engine;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The buy buttons of the electric piano and the acoustic guitar, 15000 coins each, one on each
/// sale overlay. A purchase uncovers the instrument but does not select it.
/// </summary>
public sealed class SaleInstruments : Component
{
    /// <summary>The page's not-enough dialog.</summary>
    public SceneObject? NotEnoughModal;

    // Price of either instrument, fixed when the component is made.
    private readonly int count = 15000;

    /// <summary>Sale overlay of the electric piano (the same object the page controller holds).</summary>
    public SceneObject? InstrumentSale1;

    /// <summary>Sale overlay of the acoustic guitar (the same object the page controller holds).</summary>
    public SceneObject? InstrumentSale2;

    /// <summary>Buys the electric piano.</summary>
    public void InstrumentButton1() => PageSteps.Buy(count, PrefKeys.Instrument1, InstrumentSale1, NotEnoughModal);

    /// <summary>Buys the acoustic guitar.</summary>
    public void InstrumentButton2() => PageSteps.Buy(count, PrefKeys.Instrument2, InstrumentSale2, NotEnoughModal);
}
