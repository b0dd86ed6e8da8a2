using System.Diagnostics;
using Tessaro.Ads;
using Tessaro.Ads.Sdk;
using Tessaro.Engine;
using Tessaro.Testing;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Bench;

/// <summary>
/// Scene figures: the time to make the wood of one finish (what a first visit of a finish would
/// cost without the warm-up), the launch from the splash to the main scene (the longest splash
/// frame while the warm-up paints, and the swap, which also pays the first use of much code), the
/// time to enter the main scene again, and the cost of one frame of it with nobody playing.
/// </summary>
internal static class SceneBench
{
    public static void Run()
    {
        Console.WriteLine("scenes: wood textures and the main scene, headless");
        foreach (var finish in Enum.GetValues<WoodFinish>())
        {
            var sw = Stopwatch.StartNew();
            foreach (var (piece, w, h, vertical) in GamePianoScene.WoodFor(finish))
                WoodTextures.Get(piece, w, h, vertical);
            Console.WriteLine($"  wood {finish,-6} upper + lower + blocks   {sw.Elapsed.TotalMilliseconds,7:F1} ms");
        }

        SplashToPiano();

        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        MobileAds.Network = new NoAds();
        var host = new HeadlessHost(g => TessaroApp.Register(g, new AppConfig()));
        host.Preferences.SetInt("Privacyfirst", 1);
        host.Boot(SceneNames.GamePiano);
        host.Step(600); // let the warm-up finish

        // Coming back from a settings page: everything is built again, the pictures are cached.
        var again = new double[20];
        for (int i = 0; i < again.Length; i++)
        {
            host.Game.LoadScene(SceneNames.GamePiano);
            long t0 = Stopwatch.GetTimestamp();
            host.Step(2);
            again[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(again);
        Console.WriteLine($"  main scene, entered again: median {again[again.Length / 2],6:F1} ms   worst {again[^1],6:F1} ms");
        const int frames = 3000;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"  main scene frame, idle   mean {times.Average(),7:F1} µs   median {times[frames / 2],7:F1} µs   p99 {times[frames * 99 / 100],7:F1} µs   {bytes / (double)frames,7:F0} B allocated/frame");
    }

    // The launch as a player sees it: the longest splash frame (the warm-up paints during them) and
    // the frame that swaps the splash for the main scene.
    private static void SplashToPiano()
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        MobileAds.Network = new NoAds();
        var host = new HeadlessHost(g => TessaroApp.Register(g, new AppConfig()));
        host.Preferences.SetInt("Privacyfirst", 1);
        host.Boot(SceneNames.Splash);
        double longest = 0, swap = 0;
        int frames = 0;
        while (host.Game.ActiveScene?.Name != SceneNames.GamePiano)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frames++;
            if (host.Game.ActiveScene?.Name == SceneNames.GamePiano)
                swap = ms;
            else
                longest = Math.Max(longest, ms);
        }
        long t1 = Stopwatch.GetTimestamp();
        host.Step();
        swap += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        Console.WriteLine($"  launch: {frames} splash frames, longest {longest,6:F1} ms; swap to the main scene and its first frame {swap,6:F1} ms");
    }

    private sealed class NoAds : IAdNetwork
    {
        public IRewardedVideoClient RewardedVideo => throw new NotSupportedException("The bench shows no rewarded video.");

        public IInterstitialAd CreateInterstitial(string adUnitId) => new Nothing(adUnitId);

        public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Nothing(adUnitId, size, position);

        private sealed class Nothing(string unit, AdSize size = default, AdPosition position = default) : IInterstitialAd, IBannerView
        {
            public string AdUnitId => unit;

            public AdSize Size => size;

            public AdPosition Position => position;

            public bool IsShown => false;

            public void LoadAd(AdRequest request)
            {
            }

            public bool IsLoaded() => false;

            public void Show()
            {
            }

            public void Hide()
            {
            }
        }
    }
}
