using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// A component that places its objects for the window the game is shown in. It is asked once
/// right after its start step and again whenever the window's size changes, with the size of the
/// view in world units (never smaller than <see cref="Camera.DesignSize"/>, centred on the camera).
/// </summary>
public interface ILayoutHandler
{
    /// <summary>Places the component's objects for a view of <paramref name="view"/> world units.</summary>
    void OnLayout(Vector2 view);
}
