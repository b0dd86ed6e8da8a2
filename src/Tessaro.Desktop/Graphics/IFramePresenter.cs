namespace Tessaro.Desktop.Graphics;

/// <summary>Where a frame is drawn, and how it gets on screen.</summary>
internal interface IFramePresenter : IDisposable
{
    /// <summary>Whether every frame is drawn whole (nothing is kept between frames, so a lost frame is no reason to draw).</summary>
    bool DrawsWhole { get; }

    /// <summary>Whether the frame drawn last is still there, at this size, to draw only the changes over.</summary>
    bool Retains(int width, int height);

    /// <summary>Makes the frame's target current for drawing.</summary>
    void Begin(int width, int height);

    /// <summary>Ends drawing: from here until <see cref="Show"/> the whole frame can be read from the window's drawing buffer.</summary>
    void End(int width, int height);

    /// <summary>Puts the frame on screen: the regions that changed, or all of it when <paramref name="regions"/> is null.</summary>
    void Show(IReadOnlyList<PixelRect>? regions, int width, int height);
}
