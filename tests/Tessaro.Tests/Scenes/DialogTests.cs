/*
 * Drives the rate prompt, the exit dialog, the no-internet dialog and the settings button with
 * simulated clicks, touches and the back key. Most tests seed a store, launch a SceneRig to the
 * piano and then compare three things: which objects are shown, what Global holds in memory and
 * what was written to the store. The no-internet test needs no piano and builds a one-page scene
 * on a bare HeadlessHost.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Testing;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Scenes;

/// <summary>
/// Global and AudioController.acInstance are static, so tests that use them must not overlap; xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DialogTests
{
    [Fact]
    public void TheRatePromptComesAtTheEleventhEntryReturnsFiveEntriesAfterLaterAndNeverAfterNoThanks()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1)));
        var counts = new List<int>();
        rig.LaunchToPiano();
        // The launch is itself the first entry, which is why the loop below starts at 2 and the
        // counts come out as 1 to 10.
        counts.Add(rig.Store.GetInt(PrefKeys.Pianoratecount));
        for (int entry = 2; entry <= 10; entry++)
        {
            rig.ReenterPiano();
            counts.Add(rig.Store.GetInt(PrefKeys.Pianoratecount));
            Assert.False(rig.Shown("RateModal"));
        }
        Assert.Equal(Enumerable.Range(1, 10), counts);

        // Eleventh and twelfth entries: the prompt, the count staying at 10.
        for (int entry = 11; entry <= 12; entry++)
        {
            rig.ReenterPiano();
            // At a count of 10 an entry shows the prompt instead of counting on. Left unanswered,
            // it comes again at the next entry.
            Assert.True(rig.Shown("RateModal"));
            // ActiveExitModal is false while the prompt is up and true again once it is answered,
            // by Later or by Never.
            Assert.False(Global.ActiveExitModal);
            Assert.Equal(10, rig.Store.GetInt(PrefKeys.Pianoratecount));
        }

        rig.Host.Click(rig.Host.Find("Later"));
        Assert.False(rig.Shown("RateModal"));
        Assert.True(Global.ActiveExitModal);
        // Later sets the count back from 10 to 6. The next four entries raise it to 7, 8, 9 and
        // 10, and the fifth finds 10 and shows the prompt, which gives the pattern checked below.
        Assert.Equal(6, rig.Store.GetInt(PrefKeys.Pianoratecount));

        var shownAt = new List<bool>();
        for (int entry = 1; entry <= 5; entry++)
        {
            rig.ReenterPiano();
            shownAt.Add(rig.Shown("RateModal"));
        }
        Assert.Equal(new[] { false, false, false, false, true }, shownAt);

        rig.Host.Click(rig.Host.Find("Never"));
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Pianorateoff));
        Assert.True(Global.ActiveExitModal);
        // Taken after Never, so that the comparison at the end shows that later entries do not
        // even write the count.
        int writes = rig.WritesOf(PrefKeys.Pianoratecount).Count;
        for (int entry = 1; entry <= 3; entry++)
        {
            rig.ReenterPiano();
            Assert.False(rig.Shown("RateModal"));
        }
        Assert.Equal(writes, rig.WritesOf(PrefKeys.Pianoratecount).Count);
    }

    [Fact]
    public void RateNowEndsThePromptForGoodAndOpensTheStorePage()
    {
        // A stored count of 10 brings the prompt up at the first entry, without ten visits.
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Pianoratecount", 10)));
        rig.LaunchToPiano();
        rig.Host.Audio.Clear();
        rig.Host.Click(rig.Host.Find("RateNow"));

        Assert.False(rig.Shown("RateModal"));
        Assert.Equal(1, rig.Store.GetInt(PrefKeys.Pianorateoff));
        Assert.Equal(10, rig.Store.GetInt(PrefKeys.Pianoratecount));
        Assert.Equal(new[] { "https://store.tessaro.app/store/apps/details?id=app.tessaro.piano" }, rig.Host.Platform.OpenedUrls);
        Assert.Equal(new[] { "Click" }, rig.Host.Audio.PlayedNames);
    }

    // The back key over the rate prompt takes its cancel (later) and opens nothing on it; the next
    // one asks to quit.
    [Fact]
    public void TheBackKeyOverThePromptPostponesItAndOpensNoExitDialog()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Pianoratecount", 10), ("Coin", 40)));
        rig.LaunchToPiano();
        // Memory (45) and store (40) are made to differ, so a store of the balance would show as a
        // write. Closing the prompt must make none; opening the exit dialog must store 45.
        Global.ClicksCount = 45;

        rig.Host.SetBack(true);
        rig.Host.Step(3);
        // Holding the back key changes nothing, even over several frames; the prompt closes when
        // the key is released.
        Assert.True(rig.Shown("RateModal"));
        rig.Host.SetBack(false);
        Assert.False(rig.Shown("RateModal"));
        Assert.False(rig.Shown("ExitModal"));
        Assert.Empty(rig.WritesOf(PrefKeys.Coin));
        Assert.Equal(6, rig.Store.GetInt(PrefKeys.Pianoratecount));

        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        Assert.True(rig.Shown("ExitModal"));
        Assert.Equal(45, rig.Store.GetInt(PrefKeys.Coin));
    }

    [Fact]
    public void TheExitDialogClosesOnReleaseOfNoAndQuitsOnYesKeepingTheCoins()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1)));
        rig.LaunchToPiano();
        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        Assert.True(rig.Shown("ExitModal"));

        // The dialog's blocker keeps the keys beneath from playing.
        int coins = Global.ClicksCount;
        rig.Host.Press(1, new Vector2(-5f, -2.5f));
        rig.Host.Release(1);
        Assert.Equal(coins, Global.ClicksCount);

        rig.Host.Audio.Clear();
        // Press and release are checked apart: the press neither closes the dialog nor plays a
        // sound, and the release does both.
        rig.Host.Press(0, rig.Host.Find("ExitNo"));
        Assert.True(rig.Shown("ExitModal"));
        Assert.Empty(rig.Host.Audio.Played);
        rig.Host.Release(0);
        Assert.False(rig.Shown("ExitModal"));
        Assert.Single(rig.Host.Audio.Played);

        // Play a little, open the dialog again and quit: the balance reaches the store.
        rig.Host.Click(rig.Host.Find("FourC"));
        rig.Host.Click(rig.Host.Find("FourD"));
        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        rig.Host.Click(rig.Host.Find("ExitYes"));
        Assert.True(rig.Game.HasQuit);
        // The balance started at 0 and the touch on the blocker earned nothing, so the 2 are the
        // FourC and FourD clicks.
        Assert.Equal(2, rig.Store.GetInt(PrefKeys.Coin));
    }

    [Fact]
    public void CoinsEarnedSurviveTheSettingsButtonAndTheWayBack()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1), ("Coin", 100)));
        rig.LaunchToPiano();
        Assert.Equal("100", rig.Host.TextOf("ClicksText"));
        foreach (var key in new[] { "FourC", "FourCD", "FourD", "FourC", "SevenB" })
            rig.Host.Click(rig.Host.Find(key));
        Assert.Equal("105", rig.Host.TextOf("ClicksText"));
        Assert.Empty(rig.WritesOf(PrefKeys.Coin));

        rig.Host.Click(rig.Host.Find("SettingsButton"));
        Assert.Equal(SceneNames.SettingsOne, rig.SceneName);
        // No coin write had been made before the click, so this single one belongs to leaving the
        // piano.
        Assert.Equal(new[] { 105 }, rig.WritesOf(PrefKeys.Coin));

        rig.Host.Step();
        Global.ClicksCount = 0; // whatever a page did in memory, the main scene reloads the stored balance
        rig.Host.Click(rig.Host.Find("BackButton"));
        rig.Host.Step();
        Assert.Equal(SceneNames.GamePiano, rig.SceneName);
        Assert.Equal(105, Global.ClicksCount);
        Assert.Equal("105", rig.Host.TextOf("ClicksText"));
    }

    [Theory]
    [InlineData(0, "Scenes/SettingsOne")]
    [InlineData(1, "Scenes/SettingsTwo")]
    [InlineData(2, "Scenes/SettingsThree")]
    [InlineData(3, "Scenes/SettingsFour")]
    [InlineData(4, "Scenes/GamePiano")]
    [InlineData(-1, "Scenes/GamePiano")]
    public void TheSettingsButtonOpensThePageUsedLast(int bookmark, string expected)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1)));
        rig.LaunchToPiano();
        // The bookmark lives in memory, so it is set after the launch. Values 0 to 3 pick a page;
        // 4 and -1 lie outside that range and leave the main scene open.
        Global.BookMarks = bookmark;
        Global.ClicksCount = 7;
        rig.Host.Click(rig.Host.Find("SettingsButton"));
        rig.Host.Step();
        Assert.Equal(expected, rig.SceneName);
        // The balance is stored whether or not a page opens, so this holds for the out-of-range
        // bookmarks too.
        Assert.Equal(7, rig.Store.GetInt(PrefKeys.Coin));
    }

    [Fact]
    public void ASettingsPageNotInTheBuildKeepsTheMainScene()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1)), withSettingsPages: false);
        rig.LaunchToPiano();
        Assert.False(rig.Game.HasScene(SceneNames.SettingsOne));
        rig.Host.Click(rig.Host.Find("SettingsButton"));
        rig.Host.Step();
        Assert.Equal(SceneNames.GamePiano, rig.SceneName);
    }

    [Fact]
    public void ConfirmingNoInternetOnReleaseCancelsEveryPendingReward()
    {
        // This test has no SceneRig, and Global keeps what earlier tests left in it, so it is
        // reset here by hand.
        Global.ResetToProcessStart();
        SceneObject? dialog = null, ok = null;
        // The scene is built by this callback, so dialog and ok are null until Boot has loaded the
        // page.
        var host = new HeadlessHost(g => g.RegisterScene("Page", s =>
        {
            dialog = s.Create("NoInternet");
            ok = s.Create("Ok", dialog);
            ok.Size = new Vector2(2f, 1f);
            ok.HitTarget = true;
            ok.AddComponent<OkNoInternet>().NoIntenetModal = dialog;
        }));
        host.Boot("Page");
        Global.RewardedClicks = Global.RewardedOpenOne = Global.RewardedOpenTwo = Global.RewardedOpenThree = Global.RewardedOpenFour = true;

        host.Press(0, ok!);
        Assert.True(dialog!.ActiveSelf);
        // The press alone must cancel nothing; one of the five flags is enough to show it, while
        // the release is checked against all five.
        Assert.True(Global.RewardedOpenThree);
        host.Release(0);
        Assert.False(dialog.ActiveSelf);
        Assert.False(Global.RewardedClicks || Global.RewardedOpenOne || Global.RewardedOpenTwo || Global.RewardedOpenThree || Global.RewardedOpenFour);
    }

    // The rate prompt's two buttons each play the click once, then do their work.
    [Theory]
    [InlineData("Later", "Pianoratecount", 6)]
    [InlineData("Never", "Pianorateoff", 1)]
    public void TheRatePromptsButtonsClickOnce(string button, string key, int stored)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1), ("Pianoratecount", 10)));
        rig.LaunchToPiano();
        Assert.True(rig.Shown("RateModal"));
        rig.Host.Audio.Clear();

        rig.Host.Click(rig.Host.Find(button));

        // Assert.Single returns the one clip played, which is then compared by identity with the
        // controller's click sound. A second click or another sound would fail.
        Assert.Same(AudioController.acInstance!.ClickSound, Assert.Single(rig.Host.Audio.Played));
        Assert.Equal(stored, rig.Store.GetInt(key));
    }
}
