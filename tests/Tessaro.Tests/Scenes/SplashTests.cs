/*
 * Tests the way from launch to the main scene: what the splash resets, what it copies from the
 * store into Global, which ads it requests, and when its loading bar lets the piano open. Most
 * tests launch the full app through SceneRig; those about the bar's movement use LoaderHost, a
 * small scene with a chosen start and first target. Times are read from the game clock, which
 * advances with host steps and not with real time. Global, the note player, the ad controller and
 * the ad network are static, so they are reset before each host is built.
 */
using System.Numerics;
using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Testing;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Scenes;

/// <summary>
/// xUnit runs the tests of one collection one after another, which they need because they share
/// static state.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SplashTests
{
    [Fact]
    public void FirstLaunchSetsTheRunStateRequestsAnAdAndOpensThePianoWhenTheBarArrives()
    {
        // Left-overs of an earlier run in the same process must not survive the splash.
        var rig = new SceneRig();
        // Dirtied after the rig's constructor, which resets Global, and before Boot, so the zeros
        // asserted below must be the splash's own work.
        Global.ReverberationGlobalCountTemp = 1;
        Global.ScrollGlobalCountTemp = 2;
        Global.SignatureGlobalCountTemp = 1;
        Global.ScrollKeysX = 8.96f;
        Global.BookMarks = 3;
        Global.HelpCount = 2;
        Global.RewardedOpenTwo = true;
        Global.FourC = true;
        Global.EightC = true;

        rig.Host.Boot(SceneNames.Splash);

        Assert.True(Global.Gold);
        Assert.False(Global.Allkeysblock);
        Assert.False(Global.ShareOff);
        Assert.False(Global.RateOff);
        Assert.Equal(100, Global.Count);
        Assert.Equal(2, Global.Advert);
        Assert.True(Global.ActiveExitModal);
        Assert.Equal((0, 0, 0), (Global.SignatureGlobalCountTemp, Global.ReverberationGlobalCountTemp, Global.ScrollGlobalCountTemp));
        Assert.Equal((0f, 0f), (Global.ScrollKeysX, Global.ScrollDownX));
        Assert.Equal((0, 0), (Global.BookMarks, Global.HelpCount));
        Assert.False(Global.RewardedOpenTwo);
        Assert.False(Global.FourC);
        Assert.False(Global.EightC);
        Assert.True(rig.Shown("Goldcolor"));
        Assert.False(rig.Shown("Silvercolor"));
        // The splash creates and loads one interstitial ahead of time, but the banner is not
        // created until the main scene is reached.
        Assert.Single(rig.Ads.Interstitials);
        Assert.Equal(1, rig.Ads.Interstitials[0].Loads);
        Assert.Empty(rig.Ads.Banners);
        // Not loaded before the main scene starts.
        Assert.Equal((0, 0), (Global.InstrumentCount, Global.ClicksCount));

        float startedAt = rig.Game.Time;
        rig.Host.StepUntil(() => rig.SceneName == SceneNames.GamePiano, maxFrames: 600);
        float splashSeconds = rig.Game.Time - startedAt;
        Assert.InRange(splashSeconds, 3f, 4f);
        var banner = Assert.Single(rig.Ads.Banners);
        Assert.Equal(1, banner.Loads);
        Assert.False(banner.IsShown);
        Assert.Equal("tessaro-banner", banner.AdUnitId);
        // With no privacy choice stored, the loaded interstitial is held back; with Privacyfirst
        // stored as 1 the same launch shows it once.
        Assert.Equal(0, rig.Ads.InterstitialShows);
    }

    // The stored instrument's sounds still rendering when the bar arrives: the bar waits for them,
    // so the first keys are heard, but never longer than its most.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBarWaitsAtItsEndWhileTheStoredInstrumentsSoundsAreStillComing(bool pastTheMost)
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, 1);
        // The built-in bank rendered with no cache: seconds of work, far longer than the steps below.
        using var library = SoundLibrary.Start(new AppConfig(), 0, TextWriter.Null, null, Array.Empty<string>());
        var host = new HeadlessHost(g =>
        {
            // The test gives the app its own library instance, so that it can ask whether the bank
            // is still rendering while the bar waits.
            g.Services.Provide(library);
            TessaroApp.Register(g, new AppConfig { Offline = true });
        }, store);
        host.Boot(SceneNames.Splash);
        string Scene() => host.Game.ActiveScene?.Name ?? "";

        float startedAt = host.Game.Time;
        // An unhindered splash takes 3 to 4 seconds, so at 4.5 the bar has arrived and is waiting,
        // and at 4 plus MostSoundWait even the longest wait is over. This is game time, which
        // passes much faster than the rendering.
        host.StepUntil(() => host.Game.Time - startedAt >= (pastTheMost ? 4f + SplashLoading.MostSoundWait : 4.5f), maxFrames: 2000);
        if (pastTheMost)
        {
            // Guards the test itself: had the bank finished early, the piano would have opened for
            // that reason and the limit would not have been exercised.
            Assert.True(library.IsPreparing(0), "the bank was ready before the wait ran out: nothing was tested");
            Assert.Equal(SceneNames.GamePiano, Scene());
            return;
        }
        Assert.True(library.IsPreparing(0), "the bank was ready before the bar arrived: nothing was tested");
        Assert.Equal(SceneNames.Splash, Scene());
        // Waits in real time while the game clock stands still, so the two steps below are all the
        // splash gets to notice that the sounds are ready.
        Assert.True(library.WaitForCompletion(TimeSpan.FromMinutes(3)), "the bank did not finish rendering");
        host.Step(2);
        Assert.Equal(SceneNames.GamePiano, Scene());
    }

    /// <summary>
    /// Stored 1 selects silver and 0 gold, and just one object of the pair is shown, so silverShown
    /// is the opposite of gold.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    public void TheStoredThemeChoosesTheSplashPair(int goldsilver, bool gold, bool silverShown)
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Goldsilver", goldsilver)));
        rig.Host.Boot(SceneNames.Splash);
        Assert.Equal(gold, Global.Gold);
        Assert.Equal(!silverShown, rig.Shown("Goldcolor"));
        Assert.Equal(silverShown, rig.Shown("Silvercolor"));
    }

    [Fact]
    public void TheStoredBonusesAndAdLockAreCopiedIntoTheRunState()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Shareon", 1), ("Rateon", 1), ("Allkeyslock", 1)));
        rig.Host.Boot(SceneNames.Splash);
        Assert.True(Global.ShareOff);
        Assert.True(Global.RateOff);
        Assert.True(Global.Allkeysblock);
    }

    [Fact]
    public void TheBarRunsTwoLegsAtThreeUnitsASecondAndLoadsOnlyOnExactArrival()
    {
        var host = LoaderHost(new Vector3(-1.5f, -2f, 0f), new Vector3(1.5f, -2f, 0f), out var bar);
        var loader = bar.GetComponent<SplashLoading>()!;
        Assert.Equal(3f, loader.Loadingspeed);

        host.Step(29); // 30 frames of 1/60 s in all: 1.5 units
        // 30 frames at 3 units a second cover 1.5 units, from -1.5 to 0; four decimals absorb the
        // float error of the small additions.
        Assert.Equal(0f, bar.Position.X, 4);
        // On reaching 1.5 the loader moves its own target to 6.15. The bar is still exactly on the
        // first target in that frame, and the scene has not changed, since only the second arrival
        // loads.
        host.StepUntil(() => loader.LoadingTarget.X == 6.15f, maxFrames: 200);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), bar.Position);
        Assert.Equal("Start", host.Game.ActiveScene!.Name);

        // The second leg starts in the next frame, at the same height.
        host.Step();
        Assert.True(bar.Position.X > 1.5f);
        Assert.Equal(-2f, bar.Position.Y);
        host.StepUntil(() => host.Game.ActiveScene!.Name == SceneNames.GamePiano, maxFrames: 200);
        Assert.Equal(6.15f, bar.Position.X);
        // The first leg is 3 units, 1 second, and the second 4.65 units, 1.55 seconds, so 2.55 in
        // all. Two frames of slack allow for each leg ending on a whole frame.
        Assert.InRange(host.Game.Time, 1f + 4.65f / 3f - 1e-3f, 1f + 4.65f / 3f + 2f / 60f);
    }

    [Fact]
    public void ATargetAlreadyAtTheEndMakesASingleLeg()
    {
        // From 3.15 to 6.15 is 3 units, hence 1 second. As the target is already the end, no
        // second leg is added and one frame of slack is enough.
        var host = LoaderHost(new Vector3(3.15f, 0f, 0f), new Vector3(6.15f, 0f, 0f), out _);
        host.StepUntil(() => host.Game.ActiveScene!.Name == SceneNames.GamePiano, maxFrames: 200);
        Assert.InRange(host.Game.Time, 1f - 1e-3f, 1f + 1f / 60f);
    }

    [Fact]
    public void ASecondAudioObjectRemovesItselfAndTheFirstNotePlayerKeepsPlaying()
    {
        var rig = new SceneRig();
        rig.LaunchToPiano();
        var first = AudioController.acInstance!;
        var ads = Admanager.instance!;
        Assert.True(first.Owner.KeptAlive);

        // Each entry may bring another audio object; the steps inside ReenterPiano give a
        // duplicate the frames it needs to remove itself.
        rig.ReenterPiano();
        rig.ReenterPiano();

        var tagged = Objects.FindWithTag("Audio");
        // Checks identity as well as number: a newcomer replacing the first player would also
        // leave a single tagged object.
        Assert.Same(first.Owner, Assert.Single(tagged));
        Assert.Same(first, AudioController.acInstance);
        Assert.Same(ads, Admanager.instance);
        Assert.False(first.IsDestroyed);
    }

    // A scene with the loader on a bar at a chosen start and first target; the main scene is a stub.
    private static HeadlessHost LoaderHost(Vector3 start, Vector3 target, out SceneObject bar)
    {
        Global.ResetToProcessStart();
        Admanager.instance = null;
        Tessaro.Ads.Sdk.MobileAds.Network = new FakeAdNetwork();
        // A lambda cannot capture an out parameter, so the scene builder stores the bar here. It
        // is filled during Boot, and only then can it be handed to the caller.
        SceneObject? made = null;
        var host = new HeadlessHost(g =>
        {
            g.RegisterScene("Start", s =>
            {
                s.Create("Audio").AddComponent<Admanager>();
                var b = s.Create("Bar");
                b.Position = start;
                var l = b.AddComponent<SplashLoading>();
                l.LoadingTarget = target;
                l.Goldcolor = s.Create("Gold");
                l.Silvercolor = s.Create("Silver");
                made = b;
            });
            // The stub gives the loader a scene to open without the real piano's start-up, so
            // these tests measure the bar alone.
            g.RegisterScene(SceneNames.GamePiano, s => s.Create("piano"));
        });
        host.Boot("Start");
        bar = made!;
        return host;
    }

    // A stored value outside 0 and 1 leaves its run-state field as it was, whichever way it was.
    [Theory]
    [InlineData("Allkeyslock", 2, true)]
    [InlineData("Allkeyslock", -1, true)]
    [InlineData("Allkeyslock", 2, false)]
    [InlineData("Shareon", 2, true)]
    [InlineData("Shareon", -1, true)]
    [InlineData("Shareon", 5, false)]
    [InlineData("Rateon", 2, true)]
    [InlineData("Rateon", -1, true)]
    [InlineData("Rateon", 7, false)]
    public void AStoredValueOutsideItsDomainLeavesTheRunStateAsItWas(string key, int stored, bool before)
    {
        var rig = new SceneRig(SceneRig.StoreWith((key, stored)));
        // The stored keys and the fields are spelled differently, such as Allkeyslock and
        // Allkeysblock, so the key is mapped to the public static field by hand.
        var field = typeof(Global).GetField(key switch { "Allkeyslock" => "Allkeysblock", "Shareon" => "ShareOff", _ => "RateOff" })!;
        // Has to follow the rig's constructor, which would reset the field, and precede Boot,
        // which reads the store. Starting from true exposes a bad value taken as 0, and starting
        // from false one taken as 1.
        field.SetValue(null, before);

        rig.Host.Boot(SceneNames.Splash);

        Assert.Equal(before, (bool)field.GetValue(null)!);
    }
}
