using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Puts procedural wood on its object's sprite the first time the object is shown, so a scene can
/// hold every finish while only the one in view costs the time to make. It runs before the frame is
/// drawn, so the wood never shows without its grain.
/// </summary>
public sealed class WoodSurface : Component
{
    /// <summary>The finish drawn.</summary>
    public WoodFinish Finish;

    /// <summary>Whether the grain runs up and down instead of sideways.</summary>
    public bool VerticalGrain;

    private Sprite? sprite;

    /// <summary>Adds wood of a finish to an object that has a size and a sprite.</summary>
    public static WoodSurface Attach(SceneObject target, WoodFinish finish, bool verticalGrain = false)
    {
        var w = target.AddComponent<WoodSurface>();
        w.Finish = finish;
        w.VerticalGrain = verticalGrain;
        return w;
    }

    /// <inheritdoc />
    protected override void Awake() => sprite = Owner.GetComponent<Sprite>();

    /// <inheritdoc />
    protected override void Start() => Apply();

    /// <inheritdoc />
    protected override void Update() => Apply();

    private void Apply()
    {
        if (sprite == null || sprite.Texture != null || !Owner.ActiveInHierarchy)
            return;
        sprite.Texture = WoodTextures.Get(Finish, Owner.Size.X, Owner.Size.Y, VerticalGrain);
        sprite.Color = Color.White;
        sprite.BottomColor = null;
    }
}
