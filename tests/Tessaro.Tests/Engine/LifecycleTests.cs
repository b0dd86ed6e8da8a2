/*
 * Pins down the order in which the engine creates, starts, updates, destroys and quits components,
 * and when scene loads, routines and a held back key take effect. Small components log each
 * callback into a list, and the tests step a HeadlessHost frame by frame and compare that list.
 * Game.Boot is used where creation must be seen apart from the first frame. Probe and BackWatcher
 * keep static lists so that entries survive a change of scene, so each test has to begin with a
 * fresh one.
 */
using System.Collections;
using Tessaro.Engine;
using Tessaro.Testing;

namespace Tessaro.Tests.Engine;

/// <summary>
/// Tests of one xunit collection do not run side by side, which the static lists below depend on.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        public static List<string> Events = new();
        public string Label = "";

        protected override void Awake() => Events.Add(Label + ":awake");

        protected override void Start() => Events.Add(Label + ":start");

        protected override void Update() => Events.Add(Label + ":update");

        protected override void OnDestroy() => Events.Add(Label + ":destroy");

        protected override void OnApplicationQuit() => Events.Add(Label + ":quit");
    }

    private sealed class Loader : Component
    {
        public string Next = "";

        protected override void Update()
        {
            if (Next != "")
            {
                // Logged before the call, so the test can show that k's update still runs after
                // the load was asked for.
                Probe.Events.Add("load-asked");
                SceneLoader.Load(Next);
                // Cleared so that the load is asked for once, not again in each later frame.
                Next = "";
            }
        }
    }

    private static HeadlessHost Host()
    {
        Probe.Events = new();
        return new HeadlessHost(g =>
        {
            g.RegisterScene("A", s =>
            {
                var o = s.Create("a");
                var p = o.AddComponent<Probe>();
                p.Label = "a"; // filled after adding, as a scene editor would: creation still sees it
                o.AddComponent<Loader>();
                var kept = s.Create("kept");
                kept.AddComponent<Probe>().Label = "k";
            });
            g.RegisterScene("B", s => s.Create("b").AddComponent<Probe>().Label = "b");
        });
    }

    [Fact]
    public void CreationPrecedesStartAndLoadsWaitForTheEndOfTheFrame()
    {
        var host = Host();
        host.Game.Boot("A");
        Assert.Equal(new[] { "a:awake", "k:awake" }, Probe.Events);
        // Has to happen before the load below: it is why that step logs a:destroy but no
        // k:destroy.
        host.Game.KeepAlive(host.Find("kept"));
        host.Step();
        Assert.Equal(new[] { "a:awake", "k:awake", "a:start", "k:start", "a:update", "k:update" }, Probe.Events);

        Probe.Events.Clear();
        // Loader was added to the object after Probe, so a:update comes before load-asked. The
        // step ends with b:awake and no b:start, as the new scene's start waits for later.
        host.Find("a").GetComponent<Loader>()!.Next = "B";
        host.Step();
        // The load asked for in a's frame step lets the rest of the frame run, then swaps scenes.
        Assert.Equal(new[] { "a:update", "load-asked", "k:update", "a:destroy", "b:awake" }, Probe.Events);
        Assert.True(host.Find("kept").KeptAlive);
        Assert.Null(host.Game.Find("a"));

        Probe.Events.Clear();
        // Quitting is also only a request, carried out by the next step. It reaches the kept
        // object as well as the current scene's, and their order is left unchecked.
        host.Game.RequestQuit();
        host.Step();
        Assert.Contains("b:quit", Probe.Events);
        Assert.Contains("k:quit", Probe.Events);
        Assert.True(host.Game.HasQuit);
    }

    [Fact]
    public void HiddenParentsHideChildrenAndStopTheirFrameSteps()
    {
        var host = Host();
        host.Game.Boot("B");
        var b = host.Find("b");
        var child = b.CreateChild("child");
        Assert.True(child.ActiveInHierarchy);
        // Only the parent is switched off; the child's own flag is untouched, yet its
        // ActiveInHierarchy turns false.
        b.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Probe.Events.Clear();
        host.Step();
        Assert.DoesNotContain("b:update", Probe.Events);
    }

    private sealed class Waiter : Component
    {
        public List<string> Seen = new();

        public void Begin() => StartRoutine(Steps());

        protected override void Update() => Seen.Add("update");

        /// <summary>
        /// Each entry marks where the routine resumed. Since Update logs as well, the list shows
        /// that both resumptions come after that frame's update.
        /// </summary>
        private IEnumerator Steps()
        {
            Seen.Add("first");
            yield return new WaitForEndOfFrame();
            Seen.Add("end-of-frame");
            yield return null;
            Seen.Add("next-frame");
        }
    }

    [Fact]
    public void RoutinesResumeAtTheEndOfTheFrameAndOnTheNext()
    {
        var host = new HeadlessHost(g => g.RegisterScene("W", s => s.Create("w").AddComponent<Waiter>()));
        host.Boot("W");
        var w = host.Find("w").GetComponent<Waiter>()!;
        // Drops any update entries logged during Boot, so that the list begins with the routine.
        w.Seen.Clear();
        w.Begin();
        // No step has run yet: starting a routine runs it at once up to its first yield.
        Assert.Equal(new[] { "first" }, w.Seen);
        host.Step();
        Assert.Equal(new[] { "first", "update", "end-of-frame" }, w.Seen);
        host.Step();
        Assert.Equal(new[] { "first", "update", "end-of-frame", "update", "next-frame" }, w.Seen);
    }

    private sealed class BackWatcher : Component
    {
        public static List<string> Seen = new();
        public string Next = "";

        protected override void Update()
        {
            // Polls the held state, not a press, so without the engine's guard a key still down
            // would count again in the next scene.
            if (!Game.Input.BackHeld)
                return;
            Seen.Add(Owner.Name);
            if (Next != "")
                SceneLoader.Load(Next);
        }
    }

    [Fact]
    public void ABackKeyHeldIntoANewSceneCountsThereOnlyAfterItIsLetGo()
    {
        BackWatcher.Seen = new();
        var host = new HeadlessHost(g =>
        {
            g.RegisterScene("Page", s => s.Create("page").AddComponent<BackWatcher>().Next = "Piano");
            g.RegisterScene("Piano", s => s.Create("piano").AddComponent<BackWatcher>());
        });
        host.Boot("Page");
        host.SetBack(true);   // the page sees it and leaves
        host.Step(5);         // still held: the piano must not see it
        Assert.Equal(new[] { "page" }, BackWatcher.Seen);
        host.SetBack(false);
        // No Step follows, so the piano's entry relies on SetBack running a frame itself.
        host.SetBack(true);   // a new press counts
        Assert.Equal(new[] { "page", "piano" }, BackWatcher.Seen);
    }
}
