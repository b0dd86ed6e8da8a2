/*
 * Runs small text scripts of pointer steps and checks against the keyboard scene, and verifies the
 * state and wiring a fresh scene starts with. Cases supplies the scripts;
 * KeyControlsFollowTheirPointers splits one into steps and either moves a pointer through
 * scene.Host or compares pictures, shadows, flags, coins or clips. Steps run strictly in order on
 * one scene, so a check sees the sum of those before it. Flags and coins live in the static
 * Global, which is why the class belongs to the collection that does not run in parallel.
 */
using System.Globalization;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Tests.Keyboard;

/// <summary>
/// The key controls driven through the pointer layer. Each case is a script of steps separated
/// by ";": "p1 OneA" presses pointer 1 on a key, "s1 OneCD" slides it onto another, "r1" releases
/// it; checks name exactly what holds at that moment: "down=OneA,OneB" the keys drawn pressed (all
/// others drawn raised), "shadows=wshadow16" the shadow objects shown, "flags=OneA" the pressed
/// flags that are true, "coins=2" the coins earned so far, "played=AcousticOneA,noise" the clips
/// played since the last such check. The guitar is selected so that the string noise is heard.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyControlTests
{
    /// <summary>
    /// A label and a script for each case. In a shadow's name the first digit is the octave and the
    /// second the place counted from C, so OneA is wshadow16 and EightC wshadow81; ZeroA, with
    /// wshadow00, is the exception. The scripts pin one rule from many sides: a held white key
    /// keeps the shadow of the white key below it hidden. With OneB and OneA both held only
    /// wshadow17 shows, and wshadow16 appears once OneB lifts.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        {
            "a press on OneA with nothing held",
            "p1 OneA; played=AcousticOneA; down=OneA; shadows=wshadow16; flags=OneA; coins=1"
        },
        {
            "OneB held keeps OneA's shadow hidden until it lets go",
            "p1 OneB; shadows=wshadow17; p2 OneA; shadows=wshadow17; flags=OneA,OneB; "
            + "r1; shadows=wshadow16; flags=OneA; r2; shadows=; flags=; coins=2"
        },
        {
            "releasing OneA restores OneG's shadow while OneG is held",
            "p1 OneG; p2 OneA; shadows=wshadow16; r2; shadows=wshadow15; flags=OneG; r1; shadows="
        },
        {
            "OneG released while OneA is held leaves OneG's shadow hidden",
            "p1 OneG; p2 OneA; r1; shadows=wshadow16; down=OneA; flags=OneA"
        },
        {
            "a slide plays each key it reaches, raises the one it leaves and earns no coins",
            "p1 OneC; played=AcousticOneC; coins=1; s1 OneCD; played=AcousticOneCD; down=OneCD; shadows=; flags=; "
            + "s1 OneD; played=AcousticOneD; down=OneD; shadows=wshadow12; flags=OneD; coins=1; "
            + "r1; played=noise; down=; shadows=; flags="
        },
        {
            "a drag across five keys sounds five notes",
            "p1 FourC; s1 FourD; s1 FourE; s1 FourF; s1 FourG; "
            + "played=AcousticFourC,AcousticFourD,AcousticFourE,AcousticFourF,AcousticFourG; r1; coins=1"
        },
        {
            "a black key earns a coin, plays, and touches no flag and no shadow",
            "p1 OneCD; played=AcousticOneCD; down=OneCD; shadows=; flags=; coins=1; r1; played=noise; down=; shadows=; flags="
        },
        {
            "EightC always shows its shadow and hides SevenB's",
            "p1 SevenB; shadows=wshadow77; p2 EightC; shadows=wshadow81; r2; shadows=wshadow77; r1; shadows=; "
            + "p1 EightC; shadows=wshadow81; r1; shadows=; flags="
        },
        {
            "ZeroA leaves its shadow hidden while ZeroB is held and touches no other shadow",
            "p1 ZeroB; shadows=wshadow07; p2 ZeroA; shadows=wshadow07; flags=ZeroA,ZeroB; r1; shadows=wshadow00; r2; shadows="
        },
        {
            "two fingers on one key: the first to lift raises it",
            "p1 FourA; p2 FourA; coins=2; played=AcousticFourA,AcousticFourA; r1; down=; flags=; shadows=; played=noise; "
            + "r2; down=; flags=; played=noise"
        },
        {
            "every press is a coin, several fingers at once included",
            "p1 TwoC; r1; p1 TwoC; r1; p1 TwoCD; p2 TwoE; p3 SixB; coins=5; down=TwoCD,TwoE,SixB; r1; r2; r3; coins=5"
        },
    };

    /// <summary>
    /// The label takes no part in the run; it only names the case in the messages for a malformed
    /// script.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void KeyControlsFollowTheirPointers(string what, string script)
    {
        var scene = KeyboardScene.Boot(prepare: () => Global.InstrumentCount = 2);
        // The coin count is static, so the script's "coins" are measured from here rather than
        // from zero.
        int coins0 = Global.ClicksCount;
        // Empty pieces are dropped, so a trailing ";" does no harm.
        foreach (var raw in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string step = raw;
            // Only checks contain "=", which is what separates them from pointer steps.
            if (step.Contains('='))
            {
                var (name, value) = (step[..step.IndexOf('=')], step[(step.IndexOf('=') + 1)..]);
                // An empty value gives an empty list: "shadows=" demands that none is shown,
                // rather than skipping the check.
                var want = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                switch (name)
                {
                    case "down":
                        Assert.Equal(Sorted(want), Sorted(KeyTable.All.Where(k => scene.Down(k.Name)).Select(k => k.Name)));
                        // Raised and pressed pictures must be exact opposites on the whole
                        // keyboard, so a key showing both or neither fails here.
                        Assert.All(KeyTable.All, k => Assert.Equal(!scene.Down(k.Name), scene.Up(k.Name)));
                        break;
                    case "shadows":
                        // Black keys have null in place of a shadow; the pattern leaves them out
                        // before the name is read.
                        Assert.Equal(Sorted(want), Sorted(scene.View.Shadow.Where(s => s is { ActiveSelf: true }).Select(s => s!.Name)));
                        break;
                    case "flags":
                        // Only white keys have a pressed flag, so a held black key gives an empty
                        // list.
                        Assert.Equal(Sorted(want), Sorted(KeyTable.White.Where(k => KeyboardScene.Flag(k.Name)).Select(k => k.Name)));
                        break;
                    case "coins":
                        Assert.Equal(int.Parse(value, CultureInfo.InvariantCulture), Global.ClicksCount - coins0);
                        break;
                    case "played":
                        // Compared unsorted, since the order of notes matters in a drag. Reading
                        // also empties the list, so the next "played" starts from here.
                        Assert.Equal(want, scene.TakePlayed());
                        break;
                    default:
                        // A misspelt check stops the test instead of passing unnoticed.
                        throw new ArgumentException($"Unknown check {name} in \"{what}\".");
                }
                continue;
            }
            // The pointer is the single digit after the letter and the key name starts at position
            // 3: "p1 OneA" gives pointer 1 and "OneA". Pointer numbers of two digits would not
            // parse correctly.
            int pointer = int.Parse(step[1..2], CultureInfo.InvariantCulture);
            switch (step[0])
            {
                case 'p':
                    scene.Host.Press(pointer, scene.Key(step[3..]));
                    break;
                case 's':
                    scene.Host.Slide(pointer, scene.Key(step[3..]));
                    break;
                // "r1" has no key name, so nothing is read past the digit; the pointer is let go
                // wherever it last was.
                case 'r':
                    scene.Host.Release(pointer);
                    break;
                default:
                    throw new ArgumentException($"Unknown step {step} in \"{what}\".");
            }
        }
    }

    [Fact]
    public void TheKeyboardStartsRaisedWithEveryShadowAndNoteNameHiddenAndItsLettersShown()
    {
        var scene = KeyboardScene.Boot();
        var view = scene.View;
        Assert.All(KeyTable.All, k =>
        {
            Assert.True(view.Up[k.Index].ActiveInHierarchy, k.Name);
            Assert.False(view.Down[k.Index].ActiveSelf, k.Name);
            // A shadow is missing exactly for the black keys. The next check therefore counts a
            // missing shadow as hidden.
            Assert.Equal(k.IsBlack, view.Shadow[k.Index] == null);
            Assert.False(view.Shadow[k.Index]?.ActiveSelf ?? false, k.Name);
        });
        Assert.False(view.SignatureText.ActiveSelf);
        Assert.False(view.SignatureColor.ActiveSelf);
        Assert.False(view.SignatureTextColor.ActiveSelf);
        // No preference is set here, so the letters are on from the start.
        Assert.True(view.KeyLetters.ActiveSelf);
        // Every white key has its text label, every key a coloured mark with its note name.
        Assert.Equal(KeyTable.WhiteCount, view.SignatureText.Children.Count);
        Assert.Equal(KeyTable.Count, view.SignatureColor.Children.Count);
        Assert.Equal("C4", scene.Host.TextOf("LabelFourC"));
        // The text label carries the octave, "C4", while the coloured mark gives the bare note,
        // with a black key named as the sharp of the white key below it.
        Assert.Equal("F#", scene.Host.TextOf("MarkTextThreeFG"));
    }

    /// <summary>
    /// Sharing is what lets a key hide its neighbour's shadow: if OneB held a separate object,
    /// hiding it would leave OneA's shadow on screen.
    /// </summary>
    [Fact]
    public void EachWhiteKeyHoldsItsOwnShadowAndItsPreviousKeysShadow()
    {
        // The same shadow object is the own shadow of one white key and the previous shadow of the next.
        var scene = KeyboardScene.Boot();
        var oneA = scene.Key("OneA").GetComponent<OneA>()!;
        var oneB = scene.Key("OneB").GetComponent<OneB>()!;
        Assert.Same(scene.View.Shadow[KeyTable.ByName("OneA").Index], oneA.wshadow16);
        Assert.Same(oneA.wshadow16, oneB.wshadow16);
        // The components' other fields are compared with the objects found by name, so a field
        // wired to the wrong object fails.
        Assert.Same(scene.Host.Find("wshadow15"), oneA.wshadow15);
        Assert.Same(scene.Host.Find("w16up"), oneA.w16up);
        var zeroB = scene.Key("ZeroB").GetComponent<ZeroB>()!;
        // The bottom of the keyboard keeps the same link: ZeroB's previous shadow is ZeroA's own.
        Assert.Same(scene.Key("ZeroA").GetComponent<ZeroA>()!.wshadow00, zeroB.wshadow00);
    }

    /// <summary>
    /// Ordinal order does not depend on the machine's culture. Duplicates are kept, so a name
    /// listed twice would not match one listed once.
    /// </summary>
    private static List<string> Sorted(IEnumerable<string> names) => names.OrderBy(n => n, StringComparer.Ordinal).ToList();
}
