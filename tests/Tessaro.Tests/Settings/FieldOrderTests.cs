/*
 * Guards the order in which the settings components declare their instance fields. Small helpers
 * build each expected list of names from repeated patterns, a table pairs every list with its
 * component type, and one theory reads the real fields by reflection and compares. Reordering,
 * renaming or removing a listed field fails the row of its component, while extra fields may
 * follow under a naming rule.
 */
using System.Reflection;
using Tessaro.Settings;
using Tessaro.Takes;

namespace Tessaro.Tests.Settings;

public sealed class FieldOrderTests
{
    /// <summary>
    /// Keeps each stem's two halves side by side, gold first: "BackTo", "Clicks" gives BackToGold,
    /// BackToSilver, ClicksGold, ClicksSilver.
    /// </summary>
    private static string[] Pairs(params string[] stems) => stems.SelectMany(s => new[] { s + "Gold", s + "Silver" }).ToArray();

    /// <summary>
    /// Both ends are included, hence the + 1: from 5 to 19 gives fifteen names, the last ending in
    /// 19.
    /// </summary>
    private static string[] Numbered(string stem, int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => stem + i).ToArray();

    /// <summary>
    /// Flattens one level, so single names and the arrays from the other helpers can be mixed in
    /// reading order; a part that is neither a string nor a string array fails on the cast.
    /// </summary>
    private static string[] Seq(params object[] parts) => parts.SelectMany(p => p as string[] ?? new[] { (string)p }).ToArray();

    /// <summary>
    /// Names are compared with their case, so "ColorStyleSale5" and "Colorstyle5" are different
    /// fields and "count" must stay lower case.
    /// </summary>
    public static TheoryData<Type, string[]> Components => new()
    {
        {
            typeof(SettingsOne), Seq("HelpTwo", "GoldColor", "SilverColor", "ClicksText", Pairs("BackTo", "Clicks", "Watch", "ColorStyle", "GoldSelect"),
                Numbered("ColorStyleWatch", 1, 4), Numbered("ColorStyleSale", 5, 19), "NotEnoughModal", "CloseGold", "CloseSilver",
                Pairs(Numbered("ColorStyleWatch", 1, 4)), Pairs(Numbered("ColorStyleSale", 5, 20)), Numbered("Colorstyle", 1, 19))
        },
        {
            typeof(SettingsTwo), Seq("HelpThree", "HelpFour", "HelpFive", "GoldColor", "SilverColor", "ClicksText", Pairs("BackTo", "Clicks", "Watch", "Names"),
                "NotEnoughModal", "CloseGold", "CloseSilver",
                Pairs("Element0", "Element1", "ElementSale1", "Element2", "ElementSale2", "Element3", "Element4", "ElementSale4", "Element5",
                    "Element6", "ElementSale6", "Element7", "Element8", "ElementSale8", "Element9", "ElementSale9"),
                "ElementSale1", "ElementSale2", "ElementSale4", "ElementSale8", "ElementSale9", Pairs("Element10"),
                "Element1", "Element2", "Element4", "Element8", "Element9")
        },
        { typeof(SettingsThree), Seq("GoldColor", "SilverColor", "ClicksText", Pairs("BackTo", "Clicks", "Watch", "Share", "Rate"), "count") },
        {
            typeof(SettingsFour), Seq("GoldColor", "SilverColor", "ClicksText", Pairs("BackTo", "Clicks", "Watch", "Instruments"), "NotEnoughModal", "CloseGold", "CloseSilver",
                Pairs("Instrument0", "Instrument1", "InstrumentSale1", "Instrument2", "InstrumentSale2", "Instrument3"), "InstrumentSale1", "InstrumentSale2",
                "Instrument1", "Instrument2")
        },
        { typeof(SelectStyle), Seq(Numbered("ColorStyleSelect", 0, 19), "ColorstyleselectVar", "Wood") },
        { typeof(SaleStyle), Seq("NotEnoughModal", "count", "counttwo", "countthree", Numbered("ColorStyleSale", 5, 19)) },
        {
            typeof(SelectElements), Seq("HelpFour", "HelpFive", "ElementSelect0", "ElementSelect1", "ElementSelect2", "ElementSelect3", "ElementSelect4",
                "ElementSelect7", "ElementSelect8", "ElementSelect9", "SignatureCount", "ReverberationCount", "ScrollCount")
        },
        { typeof(SaleElements), Seq("NotEnoughModal", "count", "countfree", "HelpThree", "HelpFour", "ElementSale1", "ElementSale2", "ElementSale4", "ElementSale8", "ElementSale9") },
        { typeof(SelectInstruments), Seq("InstrumentSelect0", "InstrumentSelect1", "InstrumentSelect2", "InstCount") },
        { typeof(SaleInstruments), Seq("NotEnoughModal", "count", "InstrumentSale1", "InstrumentSale2") },
        { typeof(SelectGold), Seq("GoldColor", "SilverColor", "ClicksText", Pairs("BackTo", "Clicks", "Watch", "ColorStyle", "GoldSelect")) },
    };

    [Theory]
    [MemberData(nameof(Components))]
    public void ComponentsDeclareTheirFieldsInTheOrderTheScenesFillThem(Type component, string[] expected)
    {
        // Inherited fields are left out, and so are the backing fields of auto-properties, whose
        // names contain '<'.
        var declared = component.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.Name.Contains('<'))
            .Select(f => f.Name)
            .ToArray();
        // Working arrays that gather fields for the frame step come after the declared fields.
        Assert.Equal(expected, declared.Take(expected.Length));
        // An extra field passes if its name starts with anything but an upper-case letter, an
        // underscore included. A new upper-case field therefore has to be added to the table.
        Assert.All(declared.Skip(expected.Length), name => Assert.False(char.IsUpper(name[0]), name));
    }
}
