using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Turns per-frame pointer samples into pointer events on scene objects. Each pointer is followed
/// on its own: a press goes to the topmost shown hit target under it; while it is held, every
/// frame it is hit-tested again and, when the object under it changes, the old one receives a
/// slide-off and the new one a slide-on; its release goes to the object it is on at that moment.
/// A pointer that vanishes from the samples is released where it was last seen, so no object is
/// ever left thinking it is held. Hover only exists while a pointer is down: a mouse moving with
/// its button up plays nothing.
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

    public void Route(InputSnapshot input)
    {
        hitOrderValid = false;

        // Releases first: pointers gone from the samples or reported up.
        for (int i = tracked.Count - 1; i >= 0; i--)
        {
            var t = tracked[i];
            var sample = Find(input, t.Id);
            if (sample is { Down: true })
                continue;
            if (sample is { } s)
                t.World = game.Camera.ScreenToWorld(s.ScreenPosition);
            tracked.RemoveAt(i);
            Release(t);
        }

        foreach (var s in input.Pointers)
        {
            if (!s.Down)
                continue;
            var world = game.Camera.ScreenToWorld(s.ScreenPosition);
            var t = FindTracked(s.Id);
            if (t == null)
            {
                t = new Tracked { Id = s.Id, World = world };
                tracked.Add(t);
                var hit = HitTest(world);
                t.Hover = hit;
                t.Pressed = hit;
                if (hit != null)
                    Dispatch<IPointerDownHandler>(hit, new PointerEvent(t.Id, world), static (h, e) => h.OnPointerDown(e));
                continue;
            }

            t.World = world;
            var now = HitTest(world);
            if (now == t.Hover)
                continue;
            var old = t.Hover;
            t.Hover = now;
            var ev = new PointerEvent(t.Id, world);
            if (old != null && !old.IsDestroyed)
                Dispatch<IPointerExitHandler>(old, ev, static (h, e) => h.OnPointerExit(e));
            if (now != null)
                Dispatch<IPointerEnterHandler>(now, ev, static (h, e) => h.OnPointerEnter(e));
        }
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

    private static PointerSample? Find(InputSnapshot input, int id)
    {
        foreach (var s in input.Pointers)
        {
            if (s.Id == id)
                return s;
        }
        return null;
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
        public Vector2 World;
        public SceneObject? Hover;
        public SceneObject? Pressed;
    }
}
