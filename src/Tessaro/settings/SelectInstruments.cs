using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The instruments page's three select buttons and markers. The choice is stored under
/// "Instrument" and sounds from the next start of the main scene; its samples start loading at once. The buttons do not look at the
/// unlock keys: an instrument not bought lies under the overlay that covers its button.
/// </summary>
public sealed class SelectInstruments : Component
{
    /// <summary>Selection markers of the grand piano, the electric piano and the guitar.</summary>
    public SceneObject? InstrumentSelect0, InstrumentSelect1, InstrumentSelect2;

    // "Instrument" as read when the scene starts.
    private int InstCount;

    /// <inheritdoc />
    protected override void Start()
    {
        InstCount = Prefs.GetInt(PrefKeys.Instrument);
        if (InstCount is >= 0 and <= 2)
            PageSteps.Markers(InstCount, InstrumentSelect0, InstrumentSelect1, InstrumentSelect2);
    }

    /// <summary>Selects the grand piano.</summary>
    public void InstrumentButton0() => Choose(0);

    /// <summary>Selects the electric piano.</summary>
    public void InstrumentButton1() => Choose(1);

    /// <summary>Selects the acoustic guitar.</summary>
    public void InstrumentButton2() => Choose(2);

    private void Choose(int instrument)
    {
        PageSteps.Click();
        Prefs.SetInt(PrefKeys.Instrument, instrument);
        // Its sounds load in the background now, so they are in before the keyboard is shown again.
        Game.Services.Resolve<SoundLibrary>().Choose(instrument, PlayingSettings.SecondInstrument);
        PageSteps.Markers(instrument, InstrumentSelect0, InstrumentSelect1, InstrumentSelect2);
    }
}
