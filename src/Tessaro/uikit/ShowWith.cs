using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>Shows its object exactly while another object is shown (a decoration that belongs to a control shown and hidden elsewhere).</summary>
public sealed class ShowWith : Component
{
    /// <summary>The object followed.</summary>
    public SceneObject? Source;

    /// <summary>Makes <paramref name="follower"/> follow <paramref name="source"/>; the follower's own content sits in a child that this switches.</summary>
    public static SceneObject Attach(SceneObject follower, SceneObject source)
    {
        var c = follower.AddComponent<ShowWith>();
        c.Source = source;
        return follower;
    }

    /// <inheritdoc />
    protected override void Start() => Follow();

    /// <inheritdoc />
    protected override void Update() => Follow();

    private void Follow()
    {
        // The follower itself stays shown (a hidden object runs no frame step); its children are switched.
        bool on = Source is { IsDestroyed: false } && Source.ActiveInHierarchy;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf != on)
                children[i].SetActive(on);
        }
    }
}
