/*
 * Checks which object a pointer reaches and which down, up, enter, exit and click calls follow as
 * pointers move, lift or stay still while the scene changes under them. Host and PanelHost build
 * small scenes whose pads log into the static Pad.Events list, and the tests press, slide and
 * release by world position or by object. Clicks are counted by handlers the tests add to the
 * Button. Several tests change the scene in the middle of handling, to check that objects hidden
 * by one pointer are treated correctly for the next.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Testing;

namespace Tessaro.Tests.Engine;

/// <summary>
/// Pad.Events is static and replaced by each scene builder, so these tests must not overlap; a
/// shared xunit collection keeps them in sequence.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PointerTests
{
    private sealed class Pad : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public static List<string> Events = new();

        public void OnPointerDown(PointerEvent e) => Events.Add($"{Owner.Name} down {e.PointerId}");

        public void OnPointerUp(PointerEvent e) => Events.Add($"{Owner.Name} up {e.PointerId}");

        public void OnPointerEnter(PointerEvent e) => Events.Add($"{Owner.Name} enter {e.PointerId}");

        public void OnPointerExit(PointerEvent e) => Events.Add($"{Owner.Name} exit {e.PointerId}");
    }

    private static HeadlessHost Host(out int clicks)
    {
        Pad.Events = new();
        var counter = new int[1];
        var host = new HeadlessHost(g => g.RegisterScene("P", s =>
        {
            // The pads are centred at x -2, 0 and 2 and are 2 wide, so they meet edge to edge from
            // -3 to 3 and reach from y -1 to 1.
            for (int i = 0; i < 3; i++)
            {
                var o = s.Create("pad" + i);
                o.LocalPosition = new Vector3(i * 2f - 2f, 0f, 0f);
                o.Size = new Vector2(2f, 2f);
                o.HitTarget = true;
                o.AddComponent<Pad>();
            }
            // A smaller pad drawn on top of pad1's upper half.
            var top = s.Create("top");
            // Covers x -0.5 to 0.5 and y 0 to 1. Tests that want pad1 itself at x 0 must use a
            // negative y or hide this pad first.
            top.LocalPosition = new Vector3(0f, 0.5f, 0f);
            top.Size = new Vector2(1f, 1f);
            top.HitTarget = true;
            top.AddComponent<Pad>();
            var button = s.Create("button");
            // Spans y -3.5 to -2.5, clear of the pads, so a press on it touches nothing else.
            button.LocalPosition = new Vector3(0f, -3f, 0f);
            button.Size = new Vector2(2f, 1f);
            button.HitTarget = true;
            button.AddComponent<Button>().OnClick(() => counter[0]++);
        }));
        host.Boot("P");
        clicks = 0;
        return host;
    }

    [Fact]
    public void TwoPointersSlideIndependently()
    {
        var host = Host(out _);
        host.Press(1, new Vector2(-2f, 0f));
        host.Press(2, new Vector2(2f, 0f));
        // At y -0.5 and -0.7 both fingers end on pad1 just below the smaller pad. Neither slide
        // disturbs the other finger, and pad1 gets an enter and an up for each.
        host.Slide(1, new Vector2(0f, -0.5f));
        host.Slide(2, new Vector2(0f, -0.7f));
        host.Release(1);
        host.Release(2);
        Assert.Equal(new[]
        {
            "pad0 down 1", "pad2 down 2",
            "pad0 exit 1", "pad1 enter 1",
            "pad2 exit 2", "pad1 enter 2",
            "pad1 up 1", "pad1 up 2",
        }, Pad.Events);
    }

    [Fact]
    public void TheTopmostShownObjectTakesThePointer()
    {
        var host = Host(out _);
        // The smaller pad's centre, (0, 0.5), also lies inside pad1, but only the upper object
        // hears the click. The press below uses the same point once the upper one is hidden.
        host.Click(host.Find("top"));
        Assert.Equal(new[] { "top down 0", "top up 0" }, Pad.Events);
        Pad.Events.Clear();
        host.Find("top").SetActive(false);
        host.Press(0, new Vector2(0f, 0.5f));
        host.Release(0);
        Assert.Equal(new[] { "pad1 down 0", "pad1 up 0" }, Pad.Events);
    }

    [Fact]
    public void AVanishedPointerIsReleasedWhereItWas()
    {
        var host = Host(out _);
        host.Press(5, new Vector2(2f, 0f));
        // No position is given: pad2 gets its up because the pointer was last over it.
        host.Game.ReleaseAllPointers();
        Assert.Equal(new[] { "pad2 down 5", "pad2 up 5" }, Pad.Events);
    }

    [Theory]
    [InlineData(0f, -3f, 0f, -3f, 1)]     // press and release on the button
    [InlineData(0f, -3f, 5f, 5f, 0)]      // released elsewhere
    [InlineData(-2f, 0f, 0f, -3f, 0)]     // pressed elsewhere, released on it
    public void AClickIsAPressReleasedOverTheSameButton(float px, float py, float rx, float ry, int expected)
    {
        int clicks = 0;
        var host = Host(out _);
        host.Find("button").GetComponent<Button>()!.OnClick(() => clicks++);
        host.Press(0, new Vector2(px, py));
        // In the third row this slide brings a finger pressed on pad0 onto the button. Releasing
        // there gives no click, because the press began elsewhere. In the second row (5, 5) lies
        // outside every object.
        host.Slide(0, new Vector2(rx, ry));
        host.Release(0);
        Assert.Equal(expected, clicks);
    }

    // A button on a panel and a pad beside it.
    private static HeadlessHost PanelHost()
    {
        Pad.Events = new();
        var host = new HeadlessHost(g => g.RegisterScene("P", s =>
        {
            var panel = s.Create("panel");
            // The button is the panel's child so that a test can hide it through its parent. It
            // spans x -1 to 1 and the pad 2 to 4, so they never share a pointer.
            var button = s.Create("button", panel);
            button.Size = new Vector2(2f, 1f);
            button.HitTarget = true;
            button.AddComponent<Button>();
            var pad = s.Create("pad");
            pad.LocalPosition = new Vector3(3f, 0f, 0f);
            pad.Size = new Vector2(2f, 2f);
            pad.HitTarget = true;
            pad.AddComponent<Pad>();
        }));
        host.Boot("P");
        return host;
    }

    // What the button's first click does to it, and how many clicks two fingers lifted together make.
    [Theory]
    [InlineData("nothing", 2)]
    [InlineData("hide itself", 1)]
    [InlineData("hide its parent", 1)]
    [InlineData("switch itself off", 1)]
    public void FingersLiftedTogetherClickOnlyWhileTheButtonIsStillShownAndInteractable(string firstClick, int expected)
    {
        int clicks = 0;
        var host = PanelHost();
        var button = host.Find("button");
        var b = button.GetComponent<Button>()!;
        // The handler runs in the middle of the joint release, after the first finger has clicked
        // and before the second is dealt with. With "nothing" no case matches, the button stays
        // usable and the second finger clicks too, giving 2. Each other choice makes the button
        // unavailable, so the count stays at 1.
        b.OnClick(() =>
        {
            clicks++;
            switch (firstClick)
            {
                case "hide itself": button.SetActive(false); break;
                case "hide its parent": host.Find("panel").SetActive(false); break;
                case "switch itself off": b.Interactable = false; break;
            }
        });
        host.Press(1, button);
        host.Press(2, button);
        Assert.True(b.IsPressed);

        host.ReleaseTogether(1, 2);

        Assert.Equal(expected, clicks);
        // Must hold even when the second finger made no click: a button hidden or switched off
        // halfway may not stay pressed.
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void AFingerLiftedFromAnObjectHiddenByAnotherReleaseLeavesItWithoutARelease()
    {
        var host = PanelHost();
        var pad = host.Find("pad");
        host.Find("button").GetComponent<Button>()!.OnClick(() => pad.SetActive(false));
        host.Press(1, pad);
        host.Press(2, host.Find("button"));
        // Drops the pad's down entry, leaving only what the release causes.
        Pad.Events.Clear();

        // The later press is released first, so the button hides the pad before pointer 1 lets go of it.
        host.ReleaseTogether(1, 2);

        // The hidden pad gets an exit and no up, so it can let go of the finger without taking it
        // for a completed press.
        Assert.Equal(new[] { "pad exit 1" }, Pad.Events);
    }

    // A finger that does not move still slides off what moves from under it and onto what comes
    // under it, at the next frame (a scroll, a dialog shown over the keys).
    [Theory]
    [InlineData("pad0 moves away", new[] { "pad0 exit 1" })]
    [InlineData("pad1 moves under it", new[] { "pad0 exit 1", "pad1 enter 1" })]
    [InlineData("top is shown over it", new[] { "pad0 exit 1", "top enter 1" })]
    public void AFrameSlidesAStillPointerOffAndOntoWhatMovedUnderIt(string change, string[] expected)
    {
        var host = Host(out _);
        var top = host.Find("top");
        // Hidden and moved over pad0 before the press, so that pad0 takes the finger and the third
        // case only has to show this pad again.
        top.SetActive(false);
        top.LocalPosition = new Vector3(-2f, 0f, 0f);
        host.Press(1, new Vector2(-2f, 0f));
        Pad.Events.Clear();

        switch (change)
        {
            case "pad0 moves away": host.Find("pad0").LocalPosition = new Vector3(-8f, 0f, 0f); break;
            case "pad1 moves under it": host.Find("pad0").LocalPosition = new Vector3(-8f, 0f, 0f); host.Find("pad1").LocalPosition = new Vector3(-2f, 0f, 0f); break;
            case "top is shown over it": top.SetActive(true); break;
        }
        // No pointer event is sent after the change; the frame itself looks again at what lies
        // under the still finger. In the third case pad0 has not moved but is covered, and that
        // alone makes the finger leave it.
        host.Step();

        Assert.Equal(expected, Pad.Events);
    }

    // Two still fingers looked at again in one frame: the first one's slide-on hides the object
    // under the second, which then slides off it onto what lies beneath, though the frame's order
    // of objects was taken before the hiding.
    [Fact]
    public void AnObjectHiddenUnderASecondHeldPointerLetsItGoInTheSameFrame()
    {
        Pad.Events = new();
        var host = new HeadlessHost(g => g.RegisterScene("H", s =>
        {
            var under = s.Create("under");
            under.LocalPosition = new Vector3(3f, 0f, 0f);
            under.Size = new Vector2(4f, 2f);
            under.HitTarget = true;
            under.AddComponent<Pad>();
            // Has the same place and size as the object before it but is created later, so it
            // takes the press at x 3 until it is hidden.
            var cover = s.Create("cover");
            cover.LocalPosition = new Vector3(3f, 0f, 0f);
            cover.Size = new Vector2(4f, 2f);
            cover.HitTarget = true;
            cover.AddComponent<Pad>();
            var hider = s.Create("hider");
            hider.LocalPosition = new Vector3(-8f, 0f, 0f);
            hider.Size = new Vector2(2f, 2f);
            hider.HitTarget = true;
            hider.AddComponent<Pad>();
            // Added after Pad, and the expected list has the hider's own enter entry ahead of the
            // cover's exit.
            hider.AddComponent<HideOnEnter>().Target = cover;
        }));
        host.Boot("H");
        // Lands on empty space, as the hider is still at x -8. The pointer is held all the same,
        // so it can enter the hider once that moves under it.
        host.Press(1, new Vector2(-2f, 0f));
        host.Press(2, new Vector2(3f, 0f));
        Pad.Events.Clear();

        // The hider now spans x -3 to -1, under pointer 1. The step handles pointer 1 first, its
        // enter hides the cover, and pointer 2 must then find the object beneath within that same
        // step.
        host.Find("hider").LocalPosition = new Vector3(-2f, 0f, 0f);
        host.Step();

        Assert.Equal(new[] { "hider enter 1", "cover exit 2", "under enter 2" }, Pad.Events);
    }

    private sealed class HideOnEnter : Component, IPointerEnterHandler
    {
        /// <summary>
        /// Filled in by the scene builder right after the component is added, before any pointer
        /// can enter.
        /// </summary>
        public SceneObject Target = null!;

        public void OnPointerEnter(PointerEvent e) => Target.SetActive(false);
    }
}
