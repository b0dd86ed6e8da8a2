namespace Tessaro.State;

/// <summary>
/// The run state: values that more than one scene needs during one run of the app. Static, zero
/// at process start, read and written in place by every scene. The 52 pressed flags of the white
/// keys (<c>ZeroA</c> … <c>EightC</c>) are generated from the key table and follow these fields.
/// </summary>
public static partial class Global
{
    /// <summary>How many entries to the main scene in a row pass without an interstitial.</summary>
    public static int Advert;

    /// <summary>Entries to the main scene since the last interstitial.</summary>
    public static int Count;

    /// <summary>Interface theme: true gold, false silver.</summary>
    public static bool Gold;

    /// <summary>True: the main scene skips the interstitial step at its start.</summary>
    public static bool Allkeysblock;

    /// <summary>The rewarded video being watched is for coins.</summary>
    public static bool RewardedClicks;

    /// <summary>The rewarded video being watched unlocks colour style 1.</summary>
    public static bool RewardedOpenOne;

    /// <summary>The rewarded video being watched unlocks colour style 2.</summary>
    public static bool RewardedOpenTwo;

    /// <summary>The rewarded video being watched unlocks colour style 3.</summary>
    public static bool RewardedOpenThree;

    /// <summary>The rewarded video being watched unlocks colour style 4.</summary>
    public static bool RewardedOpenFour;

    /// <summary>The coin balance (working copy of "Coin").</summary>
    public static int ClicksCount;

    /// <summary>The share bonus has been collected.</summary>
    public static bool ShareOff;

    /// <summary>The rate bonus has been collected.</summary>
    public static bool RateOff;

    /// <summary>Working copy of "Pianoratecount" while the main scene starts.</summary>
    public static int RateCount;

    /// <summary>True: the back key in the main scene stores the balance and opens the exit dialog.</summary>
    public static bool ActiveExitModal;

    /// <summary>Colour style 1 is still locked behind a rewarded video.</summary>
    public static bool VideoWatchColorStyle1;

    /// <summary>Colour style 2 is still locked behind a rewarded video.</summary>
    public static bool VideoWatchColorStyle2;

    /// <summary>Colour style 3 is still locked behind a rewarded video.</summary>
    public static bool VideoWatchColorStyle3;

    /// <summary>Colour style 4 is still locked behind a rewarded video.</summary>
    public static bool VideoWatchColorStyle4;

    /// <summary>Declared for the scenes; no component reads or writes it.</summary>
    public static bool SignText;

    /// <summary>Declared for the scenes; no component reads or writes it.</summary>
    public static bool SignColor;

    /// <summary>Note labels for this run: 0 none, 1 text labels, 2 coloured labels.</summary>
    public static int SignatureGlobalCountTemp;

    /// <summary>Reverberation for this run: 0 dry, 1 hall.</summary>
    public static int ReverberationGlobalCountTemp;

    /// <summary>Scroll mode for this run: 0 off, 1 one white key per step, 2 one octave per step.</summary>
    public static int ScrollGlobalCountTemp;

    /// <summary>Selected instrument: 0 grand piano, 1 electric piano, 2 acoustic guitar.</summary>
    public static int InstrumentCount;

    /// <summary>The settings page the settings button opens: 0 style, 1 elements, 2 more, 3 instruments.</summary>
    public static int BookMarks;

    /// <summary>x position of the keyboard, in world units.</summary>
    public static float ScrollKeysX;

    /// <summary>x position of the scroll position marker, in world units.</summary>
    public static float ScrollDownX;

    /// <summary>Step of the help sequence: 0 none or finished, 1 to 3 in progress.</summary>
    public static int HelpCount;

    /// <summary>Puts every field back to zero, as at process start (tests run many "processes" in one).</summary>
    internal static void ResetToProcessStart()
    {
        foreach (var f in typeof(Global).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }
}
