namespace Tessaro.Ads.Local;

/// <summary>A full-screen ad on the layer: advanced every frame until the user closes it.</summary>
internal interface IFullScreenPanel
{
    /// <summary>Advances countdowns and animation by one frame.</summary>
    void Tick(float deltaTime);
}
