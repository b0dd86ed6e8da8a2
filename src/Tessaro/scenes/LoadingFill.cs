using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Scenes;

/// <summary>The filled part of the splash's loading bar: it stretches from the track's start to wherever the moving bar head is.</summary>
public sealed class LoadingFill : Component
{
    /// <summary>The bar head that the loader moves.</summary>
    public SceneObject Head = null!;

    /// <summary>The world x where the track starts.</summary>
    public float StartX;

    /// <inheritdoc />
    protected override void Start() => Follow();

    /// <inheritdoc />
    protected override void Update() => Follow();

    private void Follow()
    {
        float w = MathF.Max(0f, Head.Position.X - StartX);
        var p = Owner.Position;
        Owner.Position = new Vector3(StartX + w / 2f, p.Y, p.Z);
        Owner.Size = new Vector2(w, Owner.Size.Y);
    }
}
