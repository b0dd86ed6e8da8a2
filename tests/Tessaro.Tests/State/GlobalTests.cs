/*
 * Guards the layout and the reset of the static Global class by reflection. One test compares its
 * public static fields, by position, with the list below followed by the white keys of KeyTable;
 * the other dirties some fields and expects the reset to clear them all. The state is
 * process-wide, hence the shared collection.
 */
using System.Reflection;
using Tessaro.Notes;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tests.State;

[Collection(ProcessStateCollection.Name)]
public sealed class GlobalTests
{
    /// <summary>
    /// Order matters: adding, moving or renaming a public field in Global needs the same change
    /// here.
    /// </summary>
    private static readonly string[] Settings =
    {
        "Advert", "Count", "Gold", "Allkeysblock", "RewardedClicks", "RewardedOpenOne", "RewardedOpenTwo",
        "RewardedOpenThree", "RewardedOpenFour", "ClicksCount", "ShareOff", "RateOff", "RateCount", "ActiveExitModal",
        "VideoWatchColorStyle1", "VideoWatchColorStyle2", "VideoWatchColorStyle3", "VideoWatchColorStyle4",
        "SignText", "SignColor", "SignatureGlobalCountTemp", "ReverberationGlobalCountTemp", "ScrollGlobalCountTemp",
        "InstrumentCount", "BookMarks", "ScrollKeysX", "ScrollDownX", "HelpCount",
    };

    [Fact]
    public void FieldsAreDeclaredInOrderWithThePressedFlagsLast()
    {
        var fields = typeof(Global).GetFields(BindingFlags.Public | BindingFlags.Static);
        var whiteKeys = KeyTable.All.Where(k => !k.IsBlack).Select(k => k.Name).ToArray();
        Assert.Equal(52, whiteKeys.Length);
        Assert.Equal(new[] { "ZeroA", "ZeroB", "OneC", "OneD" }, whiteKeys.Take(4));
        Assert.Equal(Settings.Concat(whiteKeys), fields.Select(f => f.Name));
        Assert.All(fields.Skip(Settings.Length), f => Assert.Equal(typeof(bool), f.FieldType));
        Assert.Equal(typeof(float), typeof(Global).GetField("ScrollKeysX")!.FieldType);
        Assert.Equal(typeof(int), typeof(Global).GetField("ClicksCount")!.FieldType);
    }

    [Fact]
    public void EveryFieldIsZeroAtProcessStart()
    {
        // One int, two bools and a float are made non-zero first, so the reset has something to
        // undo.
        Global.ClicksCount = 12;
        Global.Gold = true;
        Global.ScrollKeysX = 1.28f;
        Global.SevenB = true;
        Global.ResetToProcessStart();
        // CreateInstance yields the default of a value type (0, false, 0f), so a newly added field
        // of such a type is checked without touching this test.
        foreach (var f in typeof(Global).GetFields(BindingFlags.Public | BindingFlags.Static))
            Assert.Equal(Activator.CreateInstance(f.FieldType), f.GetValue(null));
    }
}
