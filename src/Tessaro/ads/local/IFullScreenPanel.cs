using System.Numerics;

namespace Tessaro.Ads.Local;

/// <summary>A full-screen ad on the layer: advanced every frame until the user closes it.</summary>
internal interface IFullScreenPanel
{
    /// <summary>Advances countdowns and animation by one frame.</summary>
    void Tick(float deltaTime);

    /// <summary>The back key was pressed and let go: close if the ad may be closed now.</summary>
    void Back();

    /// <summary>Lays the ad out for a view of <paramref name="view"/> world units at <paramref name="pixelsPerUnit"/>.</summary>
    void Layout(Vector2 view, float pixelsPerUnit);
}
