/*
 * Launches the app with stored preferences, and then with run-state fields, holding numbers that
 * no choice stands for, and checks that the affected objects and fields keep what the scene or a
 * fresh process gave them. A table pairs stored values with a check; one theory builds a SceneRig
 * for each row, launches to the main scene and runs the check. The other test writes to the static
 * Global between two re-entries instead. Global is shared by the whole process, so the reset in
 * the SceneRig constructor has to come before anything a test sets.
 */
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Tests.Scenes;

/// <summary>Stored values and run-state values outside their domains leave their own objects and fields as they were, and nothing else.</summary>
[Collection(GameCollection.Name)]
public sealed class OutOfDomainTests
{
    public static TheoryData<string, (string, int)[], Action<SceneRig>> Cases => new()
    {
        {
            "Privacyfirst 2: notice as the scene has it, no interstitial",
            new[] { ("Privacyfirst", 2) },
            rig =>
            {
                // With 2 stored neither branch runs: no notice appears, and the interstitial that
                // a stored 1 brings, as in the next case, is not shown either.
                Assert.False(rig.Shown("PrivacyModal"));
                Assert.Equal(0, rig.Ads.InterstitialShows);
                // 100 is also the count straight after the splash boots, so starting the main
                // scene has left no change in it.
                Assert.Equal(100, Global.Count);
            }
        },
        {
            "Wood 7: finish, marks and counter colour as the scene has them; the other steps run",
            new[] { ("Wood", 7), ("Privacyfirst", 1), ("Colorstyleselect", 2), ("Goldsilver", 1) },
            rig =>
            {
                // Each wood has an "Up" and an "L" object, and 7 matches no wood, so all eight
                // stay hidden. The name goes in as the message so that a failure tells which one
                // appeared.
                foreach (var n in new[] { "WoodWhiteUp", "WoodBrauUp", "WoodDarkUp", "WoodRedUp", "BlockWhiteL", "BlockBrauL", "BlockDarkL", "BlockRedL" })
                    Assert.False(rig.Shown(n), n);
                Assert.True(rig.Shown("InstGrandGold"));
                Assert.True(rig.Shown("InstrumentGold"));
                Assert.True(rig.Shown("ReverbOffGold"));
                // Goldsilver 1 means silver, as LogoSilver below confirms, yet the counter stays
                // gold. Its colour depends on the wood too, and wood 7 skips that step; in the
                // Goldsilver 2 case, with no wood stored, the counter does turn silver.
                Assert.Equal(rig.Piano.GoldColor, rig.Piano.ClicksText.Color);
                // Colorstyleselect 2 is a valid choice, green, so this shows that the bad wood did
                // not stop the other steps.
                Assert.True(rig.Shown("LineGreen"));
                Assert.True(rig.Shown("LogoSilver"));
                Assert.Equal(1, rig.Ads.InterstitialShows);
            }
        },
        {
            "Colorstyleselect 9: the line as the scene has it",
            new[] { ("Colorstyleselect", 9) },
            rig =>
            {
                // Red is the line the scene is built with, so it stays visible when 9 picks no
                // colour.
                Assert.True(rig.Shown("LineRed"));
                Assert.False(rig.Shown("LineBlue") || rig.Shown("LineGreen") || rig.Shown("LineYellow") || rig.Shown("LineDarkgray"));
            }
        },
        {
            "Goldsilver 2: the theme keeps its process-start value (silver)",
            new[] { ("Goldsilver", 2) },
            rig =>
            {
                // An empty store gives gold, so silver here proves that 2 is not treated like a
                // missing value: Gold keeps the false it had from the reset.
                Assert.False(Global.Gold);
                Assert.True(rig.Shown("LogoSilver"));
                Assert.False(rig.Shown("LogoGold"));
                Assert.Equal(rig.Piano.SilverColor, rig.Piano.ClicksText.Color);
            }
        },
        {
            "Shareon 5, Rateon -1, Allkeyslock 3: their run-state fields unchanged",
            new[] { ("Shareon", 5), ("Rateon", -1), ("Allkeyslock", 3), ("Privacyfirst", 1) },
            rig =>
            {
                // The reset leaves these three false. SplashTests repeats the check with the
                // fields true beforehand, which catches a bad value being read as 0.
                Assert.False(Global.ShareOff);
                Assert.False(Global.RateOff);
                Assert.False(Global.Allkeysblock);
                Assert.Equal(1, rig.Ads.InterstitialShows);
            }
        },
        {
            "Pianorateoff 2: the rate counter stops",
            new[] { ("Pianorateoff", 2), ("Pianoratecount", 10) },
            rig =>
            {
                Assert.False(rig.Shown("RateModal"));
                Assert.True(Global.ActiveExitModal);
                // StoreWith clears the write log after seeding, so the stored 10 does not count as
                // a write and any entry here would come from the app.
                Assert.Empty(rig.WritesOf(PrefKeys.Pianoratecount));
            }
        },
        {
            "Instrument -1: no mark or extra changes, the notes are silenced",
            new[] { ("Instrument", -1), ("Wood", 1) },
            rig =>
            {
                // The stored number reaches the run state unchanged, not clamped to 0, so code
                // that reads InstrumentCount has to cope with -1.
                Assert.Equal(-1, Global.InstrumentCount);
                // The brown finish's black variant needs a known instrument: the scene's marks stay.
                Assert.True(rig.Shown("InstGrandGold"));
                Assert.False(rig.Shown("InstGrandBlack") || rig.Shown("RhodesDinamic") || rig.Shown("GuitarDinamic"));
                // The reverb mark follows the wood alone, so wood 1 still turns it black although
                // the instrument is unknown.
                Assert.True(rig.Shown("ReverbOffBlack"));
            }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void StoredValuesOutsideTheirDomains(string name, (string, int)[] stored, Action<SceneRig> check)
    {
        // The name only labels the row in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        var rig = new SceneRig(SceneRig.StoreWith(stored));
        rig.LaunchToPiano();
        check(rig);
    }

    [Fact]
    public void RunStateChoicesOutsideTheirDomainsChangeNothingOfTheirs()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1)));
        rig.LaunchToPiano();
        // Set after the launch because the splash puts these counters back to 0. Valid choices go
        // first, so that the scene before the bad values really had its signature and scroll steps
        // applied.
        Global.SignatureGlobalCountTemp = 1;
        Global.ScrollGlobalCountTemp = 2;
        rig.ReenterPiano();

        // One value above and one below the valid choices for signature and scroll, and 2 for the
        // reverberation. The re-entry builds the scene anew, so nothing from the valid choices 1
        // and 2 can linger in its objects.
        Global.SignatureGlobalCountTemp = 3;
        Global.ScrollGlobalCountTemp = -1;
        Global.ReverberationGlobalCountTemp = 2;
        rig.ReenterPiano();

        // A fresh scene: the objects show the scene's own state, untouched by the steps.
        Assert.False(rig.Shown("SignatureText"));
        Assert.False(rig.Shown("ScrollDown"));
        // ActiveSelf reads the object's own flag, which tells the scene's setting even where the
        // object may not be visible.
        Assert.True(rig.Host.Find("ScrollNoteDown").ActiveSelf);
        Assert.False(rig.Host.Find("ScrollOctaveDown").ActiveSelf);
        Assert.True(rig.Shown("ReverbOffGold"));
        Assert.False(rig.Shown("ReverbOffBlack") || rig.Shown("ReverbHallBlack"));
    }
}
