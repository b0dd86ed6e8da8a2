namespace Tessaro.Engine;

/// <summary>A line across a <see cref="Canvas"/>, at least one pixel thick.</summary>
/// <param name="Y">Its middle, in world units.</param>
/// <param name="Thickness">Its thickness, in world units.</param>
/// <param name="Color">Its colour (opaque).</param>
public readonly record struct CanvasRule(float Y, float Thickness, Color Color);
