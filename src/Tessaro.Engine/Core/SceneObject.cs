using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// A node of a scene: a name, a tag, shown or hidden, a position relative to its parent, a size
/// that both drawing and pointer hit testing use, children and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;

    internal SceneObject(Game game, string name, SceneObject? parent)
    {
        Game = game;
        Name = name;
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
        }
    }

    /// <summary>The game that owns the object.</summary>
    public Game Game { get; }

    /// <summary>The object's name; names need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>A label to find objects by (<see cref="Game.FindObjectsWithTag"/>).</summary>
    public string Tag { get; set; } = "";

    /// <summary>The parent, or null for a root object.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children in drawing order.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Whether the object itself is set shown.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Shown: set shown itself and every ancestor shown, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.ActiveSelf || o.IsDestroyed)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object outlives scene loads.</summary>
    public bool KeptAlive { get; internal set; }

    /// <summary>Root objects are drawn and hit-tested in ascending layer, ties in creation order.</summary>
    public int Layer { get; set; }

    /// <summary>Width and height in world units, centred on <see cref="Position"/>; zero for none.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Whether pointer hit testing considers this object.</summary>
    public bool HitTarget { get; set; }

    /// <summary>Position relative to the parent (world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>
    /// Scale of the object and its children along x and y relative to the parent (1 for none): it
    /// multiplies the children's positions, every size and, by the smaller factor, text sizes, so
    /// a parent can fit a whole group to the window without the group's own numbers changing.
    /// </summary>
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>The product of the scales of the object and its ancestors.</summary>
    public Vector2 WorldScale => Parent == null ? LocalScale : Parent.WorldScale * LocalScale;

    /// <summary>Position in world units.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null)
                return localPosition;
            var s = Parent.WorldScale;
            return Parent.Position + new Vector3(localPosition.X * s.X, localPosition.Y * s.Y, localPosition.Z);
        }
        set
        {
            if (Parent == null)
            {
                localPosition = value;
                return;
            }
            var s = Parent.WorldScale;
            var d = value - Parent.Position;
            localPosition = new Vector3(d.X / s.X, d.Y / s.Y, d.Z);
        }
    }

    /// <summary>Shows or hides the object (and so its children).</summary>
    public void SetActive(bool shown) => ActiveSelf = shown;

    /// <summary>The world rectangle covered by <see cref="Size"/> (scaled by <see cref="WorldScale"/>).</summary>
    public RectF WorldRect
    {
        get
        {
            var p = Position;
            var size = Size * WorldScale;
            return new RectF(p.X - size.X / 2f, p.Y - size.Y / 2f, size.X, size.Y);
        }
    }

    /// <summary>The factor texts and line widths of this object are drawn at: the smaller of its world scales.</summary>
    public float DrawScale
    {
        get
        {
            var s = WorldScale;
            return MathF.Min(s.X, s.Y);
        }
    }

    /// <summary>Creates a child object.</summary>
    public SceneObject CreateChild(string name) => Game.CreateObject(name, this);

    /// <summary>Adds a component. During a scene build its creation step runs when the build ends, otherwise at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Owner = this;
        components.Add(c);
        Game.OnComponentAdded(c);
        return c;
    }

    /// <summary>The first component of the given type that is not destroyed, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>Finds a descendant by name (depth first), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
                return c;
            var d = c.FindChild(name);
            if (d != null)
                return d;
        }
        return null;
    }

    /// <summary>Moves a point towards a target by at most <paramref name="maxDistance"/>, landing exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float dist = d.Length();
        if (dist <= maxDistance || dist == 0f)
            return target;
        return current + d / dist * maxDistance;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
