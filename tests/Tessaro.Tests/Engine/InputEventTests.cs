/*
 * Checks how the game handles input events that arrive between frames. Host boots a scene of three
 * pads in a HeadlessHost, each test sends a batch of InputEvent values, and the pads' handlers
 * write what they hear into the one static list, Pad.Events, which is then compared entry by
 * entry. Parse turns short text into pointer events, while key, back and focus events are built
 * directly. Some tests run frames afterwards to see what polling in Update still finds. Because
 * the list is static, these tests must not run in parallel; the shared xunit collection sees to
 * that.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Testing;

namespace Tessaro.Tests.Engine;

/// <summary>Transitions handed to the game between frames: each acts at once, in order, and none is lost.</summary>
[Collection(GameCollection.Name)]
public sealed class InputEventTests
{
    private sealed class Pad : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IKeyHandler
    {
        /// <summary>
        /// Static, so pads of either scene and the PointerOnlyPad objects write into one list, and
        /// the order between different objects can be checked.
        /// </summary>
        public static List<string> Events = new();

        protected override void Start() => Events.Add($"{Owner.Name} start");

        protected override void Update()
        {
            // The held state is logged beside the press because the two can differ: a key tapped
            // and let go before the frame counts as pressed but is no longer down.
            if (Game.WasKeyPressed(Key.A))
                Events.Add($"{Owner.Name} frame saw A pressed, held {Game.IsKeyDown(Key.A)}");
            if (Game.Input.BackHeld)
                Events.Add($"{Owner.Name} frame saw back");
        }

        public void OnPointerDown(PointerEvent e) => Events.Add($"{Owner.Name} down {e.PointerId}");

        public void OnPointerUp(PointerEvent e) => Events.Add($"{Owner.Name} up {e.PointerId}");

        public void OnPointerEnter(PointerEvent e) => Events.Add($"{Owner.Name} enter {e.PointerId}");

        public void OnPointerExit(PointerEvent e) => Events.Add($"{Owner.Name} exit {e.PointerId}");

        public void OnKeyDown(Key key) => Events.Add($"{Owner.Name} key down {key}");

        public void OnKeyUp(Key key) => Events.Add($"{Owner.Name} key up {key}");
    }

    // Three pads side by side, 2 units wide, centred at x -2, 0 and 2; only pad0 hears keys.
    private static HeadlessHost Host(string scene = "P")
    {
        var host = new HeadlessHost(g =>
        {
            foreach (var name in new[] { "P", "Q" })
            {
                g.RegisterScene(name, s =>
                {
                    for (int i = 0; i < 3; i++)
                    {
                        var o = s.Create(name + i);
                        o.LocalPosition = new Vector3(i * 2f - 2f, 0f, 0f);
                        o.Size = new Vector2(2f, 2f);
                        o.HitTarget = true;
                        // Scene Q gets a Pad on each object, so all three log their start there.
                        // In P only the first does, which keeps key and frame entries to a single
                        // line each.
                        if (i == 0 || name == "Q")
                            o.AddComponent<Pad>();
                        else
                            o.AddComponent<PointerOnlyPad>();
                    }
                });
            }
        });
        host.Boot(scene);
        // Must come after Boot: the first scene's start entry is logged by then, and replacing the
        // list drops it from what the tests compare.
        Pad.Events = new();
        return host;
    }

    /// <summary>
    /// Has no key handler, Start or Update, so it adds only pointer entries. It writes to Pad's
    /// list to keep one common order.
    /// </summary>
    private sealed class PointerOnlyPad : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerDown(PointerEvent e) => Pad.Events.Add($"{Owner.Name} down {e.PointerId}");

        public void OnPointerUp(PointerEvent e) => Pad.Events.Add($"{Owner.Name} up {e.PointerId}");

        public void OnPointerEnter(PointerEvent e) => Pad.Events.Add($"{Owner.Name} enter {e.PointerId}");

        public void OnPointerExit(PointerEvent e) => Pad.Events.Add($"{Owner.Name} exit {e.PointerId}");
    }

    // Transitions as "d1@-2" (pointer 1 down at x -2), "m1@0" (moves to x 0), "u1@0" (up at x 0).
    private static InputEvent Parse(Game game, string t)
    {
        // For "d1@-2" the @ is at index 2, so the id is the text between, 1, and the rest, -2, is
        // the world x. The y is fixed at 0, the pads' centre line. The camera converts the point
        // because events carry screen positions. Any first letter other than d or m counts as a
        // release.
        int at = t.IndexOf('@');
        int id = int.Parse(t[1..at]);
        var screen = game.Camera.WorldToScreen(new Vector2(float.Parse(t[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture), 0f));
        return t[0] switch
        {
            'd' => InputEvent.Down(id, screen),
            'm' => InputEvent.Move(id, screen),
            _ => InputEvent.Up(id, screen),
        };
    }

    /// <summary>
    /// In the fifth row pointer 1 slides from P0 onto P2 while pointer 2 still rests there, so P2
    /// gets enter 1 and up 1 before exit 2: one object can be under two pointers. Sliding onto a
    /// pad gives an enter, never a second down.
    /// </summary>
    [Theory]
    [InlineData("d0@-2 u0@-2", "P0 down 0|P0 up 0")]
    [InlineData("d0@-2 u0@-2 d0@-2 u0@-2", "P0 down 0|P0 up 0|P0 down 0|P0 up 0")]
    [InlineData("d0@-2 m0@0 m0@2 u0@2", "P0 down 0|P0 exit 0|P1 enter 0|P1 exit 0|P2 enter 0|P2 up 0")]
    [InlineData("d1@-2 d2@2 u2@2 u1@-2", "P0 down 1|P2 down 2|P2 up 2|P0 up 1")]
    [InlineData("d1@-2 d2@2 m1@2 u1@2 m2@0 u2@0", "P0 down 1|P2 down 2|P0 exit 1|P2 enter 1|P2 up 1|P2 exit 2|P1 enter 2|P1 up 2")]
    [InlineData("m0@0 u0@0 d0@0 u0@0", "P1 down 0|P1 up 0")] // a move or release of a pointer never pressed does nothing
    public void TransitionsBetweenTwoFramesActAtOnceAndInOrder(string sent, string expected)
    {
        var host = Host();
        // Taken before sending, to prove below that the handlers ran without a frame being
        // stepped.
        long frames = host.Game.FrameCount;
        host.Send(sent.Split(' ').Select(t => Parse(host.Game, t)).ToArray());
        Assert.Equal(frames, host.Game.FrameCount);
        Assert.Equal(expected.Split('|'), Pad.Events);
        // Each row lifts every pointer it presses, so none may remain registered.
        Assert.Empty(host.Game.Input.Pointers);
    }

    [Fact]
    public void AKeyTappedBetweenFramesIsHeardAtOnceAndTheNextFrameStillSeesThePress()
    {
        var host = Host();
        host.Send(InputEvent.KeyChange(Key.A, true), InputEvent.KeyChange(Key.A, true), InputEvent.KeyChange(Key.A, false));
        // The repeated press is the system's auto-repeat: heard once.
        Assert.Equal(new[] { "P0 key down A", "P0 key up A" }, Pad.Events);
        // Two frames are run but only one frame entry is expected: the press is visible to polling
        // in the first frame and gone by the second.
        host.Step(2);
        Assert.Equal(new[] { "P0 key down A", "P0 key up A", "P0 frame saw A pressed, held False" }, Pad.Events);
    }

    [Fact]
    public void ABackKeyTappedBetweenFramesIsHeldForOneFrame()
    {
        var host = Host();
        host.Send(InputEvent.Back(true), InputEvent.Back(false));
        // Back was already released before the first of these frames, yet that frame must see it;
        // the other two must not.
        host.Step(3);
        Assert.Equal(new[] { "P0 frame saw back" }, Pad.Events);
        Assert.False(host.Game.Input.BackHeld);
    }

    [Fact]
    public void CapturingTheKeyboardLetsGoOfHeldKeysAndWithholdsKeysUntilReleased()
    {
        var host = Host();
        var owner = new object();
        host.Send(InputEvent.KeyChange(Key.A, true), InputEvent.KeyChange(Key.B, true));
        // Nothing is sent here: the capture itself produces the key up entries for A and B, in the
        // order they were pressed.
        host.Game.CaptureKeyboard(owner);
        Assert.Equal(new[] { "P0 key down A", "P0 key down B", "P0 key up A", "P0 key up B" }, Pad.Events);
        Assert.Empty(host.Game.Input.KeysDown);
        Pad.Events.Clear();
        // A's real release arrives during the capture and stays silent, since its key up was
        // already delivered when the capture began.
        host.Send(InputEvent.KeyChange(Key.C, true), InputEvent.KeyChange(Key.C, false), InputEvent.KeyChange(Key.A, false));
        Assert.Empty(Pad.Events);
        host.Game.ReleaseKeyboard(owner);
        // C was let go during the capture, so this press is a new one and is heard.
        host.Send(InputEvent.KeyChange(Key.B, true), InputEvent.KeyChange(Key.C, true));
        // B was held all along: it counts only once pressed anew.
        Assert.Equal(new[] { "P0 key down C" }, Pad.Events);
    }

    [Fact]
    public void LosingTheFocusReleasesEveryPointerAndKey()
    {
        var host = Host();
        host.Send(Parse(host.Game, "d1@-2"), Parse(host.Game, "d2@2"), InputEvent.KeyChange(Key.A, true));
        // One event ends everything held: pointers first, each with an up on the pad it was over,
        // then the keys.
        host.Send(new InputEvent(InputEventKind.FocusLost));
        Assert.Equal(new[] { "P0 down 1", "P2 down 2", "P0 key down A", "P0 up 1", "P2 up 2", "P0 key up A" }, Pad.Events);
        Assert.Empty(host.Game.HostInput.Pointers);
        Assert.Empty(host.Game.HostInput.KeysDown);
    }

    [Fact]
    public void APressRightAfterASceneLoadReachesTheNewSceneStarted()
    {
        var host = Host();
        host.Game.LoadScene("Q");
        host.Step(); // the load takes effect at the end of this frame; the new scene has not started
        Pad.Events.Clear();
        // No frame is stepped before this, so handling the input has to start the new scene's
        // objects first. All three starts come before the press, which lands on Q1 at x 0.
        host.Send(Parse(host.Game, "d0@0"), Parse(host.Game, "u0@0"));
        Assert.Equal(new[] { "Q0 start", "Q1 start", "Q2 start", "Q1 down 0", "Q1 up 0" }, Pad.Events);
    }
}
