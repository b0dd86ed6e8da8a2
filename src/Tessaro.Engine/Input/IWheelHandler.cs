using System.Numerics;

namespace Tessaro.Engine.Input;

/// <summary>
/// A component that hears the mouse wheel and a touchpad's two-finger swipes as they arrive. Only
/// shown, started components hear them, and none while the keyboard is captured (a dialog or an
/// ad over everything).
/// </summary>
public interface IWheelHandler
{
    /// <summary>
    /// The wheel turned by <paramref name="delta"/> notches (x to the right, y away from the user)
    /// with the pointer at <paramref name="world"/>.
    /// </summary>
    void OnWheel(Vector2 delta, Vector2 world);
}
