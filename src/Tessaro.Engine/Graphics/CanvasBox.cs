namespace Tessaro.Engine;

/// <summary>A solid box on a <see cref="Canvas"/>.</summary>
/// <param name="Id">What it shows, the same from frame to frame (a box moved is found by it); unique in its canvas.</param>
/// <param name="Left">Its left edge, in world units.</param>
/// <param name="Bottom">Its bottom edge.</param>
/// <param name="Right">Its right edge.</param>
/// <param name="Top">Its top edge.</param>
/// <param name="Color">Its colour (opaque).</param>
/// <param name="Raised">True for the upper plane, which lies over the lower one.</param>
public readonly record struct CanvasBox(int Id, float Left, float Bottom, float Right, float Top, Color Color, bool Raised = false);
