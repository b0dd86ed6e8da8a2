namespace Tessaro.Ads.Local;

/// <summary>A full-screen ad on the layer: advanced every frame until the user closes it.</summary>
internal interface IFullScreenPanel
{
    /// <summary>Advances countdowns and animation by one frame.</summary>
    void Tick(float deltaTime);

    /// <summary>The back key was pressed and let go: close if the ad may be closed now.</summary>
    void Back();
}
