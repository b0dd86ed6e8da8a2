using System.Numerics;

namespace Tessaro.Engine.Input;

/// <summary>
/// Turns pointer transitions into pointer events on scene objects, each as it comes. Each pointer
/// is followed on its own: a press goes to the topmost shown hit target under it; while it is
/// held, every move and every frame hit-tests it again and, when the object under it changes, the
/// old one receives a slide-off and the new one a slide-on; its release goes to the object it is
/// on at that moment. A pointer let go without a release (focus lost) is released where it was
/// last seen, so no object is ever left thinking it is held. Hover only exists while a pointer is
/// down: a mouse moving with its button up plays nothing.
/// </summary>
/// <remarks>
/// Every event is checked against the scene as it is at the moment of its dispatch, not as it was
/// when the pass began: an earlier event of the same pass (another finger lifted in the same
/// frame) may have hidden an object or switched its button off. A release reaches only an object
/// that is still shown, and a click only a button that is still shown and interactable; a pointer
/// lifted from an object that has been hidden under it leaves it as a slide-off does, so the
/// object is not left held and does not act.
/// </remarks>
internal sealed class PointerRouter
{
    private readonly Game game;
    private readonly List<Tracked> tracked = new();
    private readonly List<SceneObject> hitOrder = new();
    private bool hitOrderValid;

    public PointerRouter(Game game) => this.game = game;

    /// <summary>Number of pointers currently held.</summary>
    public int HeldCount => tracked.Count;

    public void InvalidateHitOrder() => hitOrderValid = false;

    /// <summary>Forgets targets that have been destroyed, without sending them events.</summary>
    public void ForgetDestroyed()
    {
        foreach (var t in tracked)
        {
            if (t.Hover is { IsDestroyed: true })
                t.Hover = null;
            if (t.Pressed is { IsDestroyed: true })
                t.Pressed = null;
        }
    }

    /// <summary>A pointer went down: the topmost shown hit target under it hears the press.</summary>
    public void Down(int id, Vector2 screen)
    {
        hitOrderValid = false;
        var t = FindTracked(id);
        if (t != null)
        {
            // A press of a pointer already held (a lost release): it moved there.
            Move(id, screen);
            return;
        }
        var world = game.Camera.ScreenToWorld(screen);
        t = new Tracked { Id = id, Screen = screen, World = world };
        tracked.Add(t);
        var hit = HitTest(world);
        t.Hover = hit;
        t.Pressed = hit;
        if (hit != null)
            Dispatch<IPointerDownHandler>(hit, new PointerEvent(t.Id, world), static (h, e) => h.OnPointerDown(e));
    }

    /// <summary>A held pointer moved: what it left hears a slide-off, what it reached a slide-on.</summary>
    public void Move(int id, Vector2 screen)
    {
        var t = FindTracked(id);
        if (t == null)
            return;
        hitOrderValid = false;
        t.Screen = screen;
        Follow(t);
    }

    /// <summary>A pointer went up: the object it is on hears the release.</summary>
    public void Up(int id, Vector2 screen)
    {
        var t = FindTracked(id);
        if (t == null)
            return;
        hitOrderValid = false;
        t.Screen = screen;
        t.World = game.Camera.ScreenToWorld(screen);
        tracked.Remove(t);
        Release(t);
    }

    /// <summary>
    /// Hit-tests every held pointer again where it is: the scene may have moved under a still
    /// finger (a scroll, a camera move, a dialog shown), which slides it off and onto objects.
    /// </summary>
    public void Recheck()
    {
        hitOrderValid = false;
        for (int i = 0; i < tracked.Count; i++)
            Follow(tracked[i]);
    }

    /// <summary>Whether the pointer is held.</summary>
    public bool IsHeld(int id) => FindTracked(id) != null;

    private void Follow(Tracked t)
    {
        var world = game.Camera.ScreenToWorld(t.Screen);
        t.World = world;
        var now = HitTest(world);
        if (now == t.Hover)
            return;
        var old = t.Hover;
        t.Hover = now;
        var ev = new PointerEvent(t.Id, world);
        if (old != null && !old.IsDestroyed)
            Dispatch<IPointerExitHandler>(old, ev, static (h, e) => h.OnPointerExit(e));
        if (now != null)
            Dispatch<IPointerEnterHandler>(now, ev, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>Releases every held pointer (focus lost, window closed).</summary>
    public void ReleaseAll()
    {
        var all = tracked.ToArray();
        tracked.Clear();
        foreach (var t in all)
            Release(t);
    }

    /// <summary>The topmost shown hit target containing the world point, or null.</summary>
    public SceneObject? HitTest(Vector2 world)
    {
        if (!hitOrderValid)
        {
            hitOrder.Clear();
            game.CollectDrawOrder(hitOrder, hitTargetsOnly: true);
            hitOrderValid = true;
        }
        for (int i = hitOrder.Count - 1; i >= 0; i--)
        {
            var o = hitOrder[i];
            // Shown-ness is read live: the cached order may predate an event of this pass that hid o.
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.WorldRect.Contains(world))
                return o;
        }
        return null;
    }

    private void Release(Tracked t)
    {
        var target = t.Hover;
        if (target is { IsDestroyed: false })
        {
            var ev = new PointerEvent(t.Id, t.World);
            if (target.ActiveInHierarchy)
                Dispatch<IPointerUpHandler>(target, ev, static (h, e) => h.OnPointerUp(e));
            else
                Dispatch<IPointerExitHandler>(target, ev, static (h, e) => h.OnPointerExit(e));
        }

        // The button that took the press hears how the gesture ended: a click when released over
        // it while it is still shown (the button itself refuses the click when not interactable).
        var pressed = t.Pressed;
        if (pressed == null || pressed.IsDestroyed)
            return;
        foreach (var c in pressed.Components.ToArray())
        {
            if (c is Button b && !b.IsDestroyed)
                b.EndGesture(t.Id, clicked: pressed == target && pressed.ActiveInHierarchy);
        }
    }

    private static void Dispatch<T>(SceneObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && !comps[i].IsDestroyed)
                call(h, e);
        }
    }

    private Tracked? FindTracked(int id)
    {
        foreach (var t in tracked)
        {
            if (t.Id == id)
                return t;
        }
        return null;
    }

    private sealed class Tracked
    {
        public int Id;
        public Vector2 Screen;
        public Vector2 World;
        public SceneObject? Hover;
        public SceneObject? Pressed;
    }
}
