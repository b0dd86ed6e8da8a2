using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Works a dialog from the keyboard while it is the topmost one shown: Tab (and the arrow keys)
/// moves a ring from button to button in reading order, Shift+Tab back; Enter presses the button
/// in the ring; the back key (Escape, or a device's back button), once let go, presses the
/// dialog's cancel button (where it has none, it does nothing, and never reaches what lies
/// beneath); a back key already down when the dialog opened is not its own. The ring starts on the dialog's default
/// button each time it opens. While any such dialog is up, the scenes leave the back key to it,
/// so Escape over a dialog never opens another one on top of it.
/// </summary>
public sealed class DialogKeys : Component
{
    private static readonly ConditionalWeakTable<Game, List<DialogKeys>> Registered = new();

    /// <summary>What holds the dialog's buttons (its panel); the owner when null.</summary>
    public SceneObject? Buttons;

    /// <summary>Name of the button the ring starts on; the first button when null or not shown.</summary>
    public string? Default;

    /// <summary>Name of the button Escape presses (names of a theme pair split by '|': the one shown is pressed); null for a dialog that has no way out but its buttons.</summary>
    public string? Cancel;

    /// <summary>Whether the dialog holds the keyboard itself and reads the keys the scenes do not hear.</summary>
    public bool HostKeys;

    /// <summary>The ring around the button pressed by Enter; made by <see cref="Attach"/>.</summary>
    public SceneObject Ring = null!;

    private readonly List<SceneObject> order = new();
    private SceneObject? focused;
    private bool open;
    private readonly BackKeyWatch back = new();

    /// <summary>The button in the ring, or null.</summary>
    public SceneObject? Focused => open ? focused : null;

    /// <summary>
    /// Makes the dialog under <paramref name="root"/> (its buttons under <paramref name="buttons"/>)
    /// work from the keyboard, the ring drawn in <paramref name="ring"/>'s colour.
    /// </summary>
    public static DialogKeys Attach(SceneObject root, SceneObject? buttons, string? defaultButton, string? cancel, Color ring, bool hostKeys = false)
    {
        var keys = root.AddComponent<DialogKeys>();
        keys.Buttons = buttons;
        keys.Default = defaultButton;
        keys.Cancel = cancel;
        keys.HostKeys = hostKeys;
        // Drawn after everything of the dialog, around whichever button has the focus.
        keys.Ring = root.CreateChild("FocusRing");
        keys.Ring.Size = Vector2.One;
        var s = keys.Ring.AddComponent<Sprite>();
        s.Color = Color.Clear;
        s.OutlineColor = ring;
        s.OutlineWidth = 0.05f;
        keys.Ring.SetActive(false);
        return keys;
    }

    /// <summary>The topmost dialog of <paramref name="game"/> that is shown and works from the keyboard, or null.</summary>
    public static DialogKeys? Topmost(Game game)
    {
        if (!Registered.TryGetValue(game, out var all))
            return null;
        DialogKeys? top = null;
        foreach (var d in all)
        {
            if (d.IsDestroyed || !d.Owner.ActiveInHierarchy)
                continue;
            if (top == null || Root(d.Owner).Layer > Root(top.Owner).Layer)
                top = d;
        }
        return top;
    }

    /// <summary>True while a dialog that works from the keyboard is up: the back key is then the dialog's.</summary>
    public static bool AnyOpen(Game game) => Topmost(game) != null;

    /// <summary>Presses a button as a click on it would: its handlers, or its own release step for a button that acts on release.</summary>
    public static void Press(SceneObject button)
    {
        var at = button.WorldRect.Center;
        foreach (var c in button.Components.ToArray())
        {
            if (c is Button b)
                b.Invoke();
            else if (c is IPointerUpHandler up && !c.IsDestroyed)
                up.OnPointerUp(new PointerEvent(KeyboardPointer, at));
        }
    }

    /// <summary>The pointer id a button pressed from the keyboard sees.</summary>
    public const int KeyboardPointer = -3;

    /// <summary>Moves the ring to the next (or, with <paramref name="by"/> below 0, the previous) button.</summary>
    public void Move(int by)
    {
        Collect();
        if (order.Count == 0)
            return;
        int i = focused == null ? -1 : order.IndexOf(focused);
        i = i < 0 ? (by > 0 ? 0 : order.Count - 1) : (i + by + order.Count) % order.Count;
        focused = order[i];
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var all = Registered.GetOrCreateValue(Game);
        all.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Registered.TryGetValue(Game, out var all))
            all.Remove(this);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Topmost(Game) != this)
        {
            open = false;
            Show(Ring, false);
            return;
        }
        if (!open)
        {
            // Just opened: the ring on the default button; a back key held from before is not ours.
            open = true;
            back.Reset(BackHeld);
            Collect();
            focused = order.FirstOrDefault(b => b.Name == Default) ?? order.FirstOrDefault();
        }
        else
        {
            Collect();
            if (focused != null && !order.Contains(focused))
                focused = order.FirstOrDefault(b => b.Name == Default) ?? order.FirstOrDefault();
        }

        // Shift is read as it was when Tab went down: both may be up again by this frame.
        if (Pressed(Key.Tab))
            Move(Game.WasKeyPressedWithShift(Key.Tab) ? -1 : 1);
        else if (Pressed(Key.Right) || Pressed(Key.Down))
            Move(1);
        else if (Pressed(Key.Left) || Pressed(Key.Up))
            Move(-1);
        if (Pressed(Key.Enter) || Pressed(Key.KpEnter))
        {
            // A dialog with no buttons of its own (a tip to click away) takes Enter as its way out.
            if (focused != null)
                Press(focused);
            else if (Cancel != null && Find(Buttons ?? Owner, Cancel) is { } way)
                Press(way);
        }
        if (back.LetGo(BackHeld) && Cancel != null && Find(Buttons ?? Owner, Cancel) is { } cancel)
            Press(cancel);
        PlaceRing();
    }

    private bool Pressed(Key k) => HostKeys ? Game.WasHostKeyPressed(k) : Game.WasKeyPressed(k);

    // The back key as this dialog hears it: a tap between two frames is held for one frame.
    private bool BackHeld => HostKeys ? Game.HostBackHeld : Game.Input.BackHeld;

    // The ring follows its button wherever the dialog's layout put it, a little outside its edge.
    private void PlaceRing()
    {
        if (focused == null || !focused.ActiveInHierarchy || !Owner.ActiveInHierarchy)
        {
            Show(Ring, false);
            return;
        }
        var r = focused.WorldRect;
        float pad = 0.07f * MathF.Min(focused.WorldScale.X, focused.WorldScale.Y);
        var parentScale = Ring.Parent!.WorldScale;
        Ring.Position = new Vector3(r.Center.X, r.Center.Y, 0f);
        Ring.Size = new Vector2((r.Width + 2f * pad) / parentScale.X, (r.Height + 2f * pad) / parentScale.Y);
        var ring = Ring.GetComponent<Sprite>()!;
        var face = focused.GetComponent<Sprite>();
        ring.Shape = face?.Shape == Shape.Ellipse ? Shape.Ellipse : Shape.Rectangle;
        ring.CornerRadius = ((face?.CornerRadius ?? 0.16f) * MathF.Min(focused.WorldScale.X, focused.WorldScale.Y) + pad) / MathF.Min(parentScale.X, parentScale.Y);
        ring.OutlineWidth = 0.05f * MathF.Min(focused.WorldScale.X, focused.WorldScale.Y) / MathF.Min(parentScale.X, parentScale.Y);
        Show(Ring, true);
    }

    // The shown buttons of the dialog in reading order: by rows from the top, left to right in a row.
    private void Collect()
    {
        order.Clear();
        Walk(Buttons ?? Owner);
        order.Sort((a, b) =>
        {
            var ra = a.WorldRect;
            var rb = b.WorldRect;
            bool sameRow = MathF.Abs(ra.Center.Y - rb.Center.Y) < MathF.Min(ra.Height, rb.Height) / 2f;
            return sameRow ? ra.Center.X.CompareTo(rb.Center.X) : rb.Center.Y.CompareTo(ra.Center.Y);
        });
    }

    private void Walk(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            if (!c.ActiveSelf || c == Ring)
                continue;
            if (c.HitTarget && c.GetComponent<Button>() is { Interactable: true } && !Covers(c))
                order.Add(c);
            Walk(c);
        }
    }

    // A dimming layer that takes the pointer is not a button to land on.
    private bool Covers(SceneObject o) => o.Size.X >= Ui.ScreenWidth - 0.01f && o.Size.Y >= Ui.ScreenHeight - 0.01f;

    private static SceneObject? Find(SceneObject o, string names)
    {
        foreach (var c in o.Children)
        {
            if (c.ActiveInHierarchy && Array.IndexOf(names.Split('|'), c.Name) >= 0)
                return c;
            if (Find(c, names) is { } found)
                return found;
        }
        return null;
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null)
            o = o.Parent;
        return o;
    }

    private static void Show(SceneObject o, bool shown)
    {
        if (o.ActiveSelf != shown)
            o.SetActive(shown);
    }
}
