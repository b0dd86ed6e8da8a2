using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Makes each frame cost what changed: the frame drawn last is kept (<see cref="IFramePresenter"/>),
/// the objects are compared with it (<see cref="FrameDamage"/>) and only the changed regions are
/// drawn again, clipped, and put on screen. A frame of a new size, or one whose changes cover most
/// of the window, is drawn whole.
/// </summary>
internal sealed class FrameComposer : IDisposable
{
    // Past this share of the window, one whole frame costs less than its regions.
    private const double WholeShare = 0.6;

    private readonly SceneRenderer renderer;
    private readonly IFramePresenter presenter;
    private readonly FrameDamage damage = new();
    private readonly List<DrawItem> items = new();
    private readonly List<PixelRect> regions = new();
    private (int W, int H) drawnSize = (-1, -1);

    public FrameComposer(SceneRenderer renderer, IFramePresenter presenter)
    {
        this.renderer = renderer;
        this.presenter = presenter;
    }

    /// <summary>What the last frame drew (known from the start of its drawing): "whole window", "regions", "nothing new" or "shown again".</summary>
    public string LastKind { get; private set; } = "";

    /// <summary>Pixels the last frame drew.</summary>
    public long LastPixels { get; private set; }

    /// <summary>Regions the last frame drew (1 for the whole window).</summary>
    public int LastRegions { get; private set; }

    /// <summary>
    /// Draws what changed of the game's frame in a window of <paramref name="width"/> by
    /// <paramref name="height"/> pixels and puts it on screen; false when nothing changed, so
    /// nothing was drawn or shown. <paramref name="exposed"/>: the window system lost what was on
    /// screen, so all of it is shown again. <paramref name="always"/>: the frame is gone through
    /// (and <paramref name="drawn"/> called) even when nothing changed. <paramref name="drawn"/>
    /// runs once the whole frame can be read from the drawing buffer, before it is shown.
    /// </summary>
    public bool Draw(Game game, int width, int height, bool exposed, bool always, Action? drawn)
    {
        renderer.Collect(game, items);
        var screen = new PixelRect(0, 0, width, height);
        bool fresh = drawnSize != (width, height);
        bool lost = !presenter.Retains(width, height);
        damage.Compare(items, screen, regions);
        long area = 0;
        foreach (var r in regions)
            area += r.Area;
        bool changed = fresh || regions.Count > 0 || (lost && !presenter.DrawsWhole);
        if (!changed && !exposed && !always)
            return false;
        bool whole = fresh || lost || area > WholeShare * screen.Area;
        drawnSize = (width, height);
        if (whole)
            Record("whole window", screen.Area, 1);
        else if (regions.Count > 0)
            Record("regions", area, regions.Count);
        else
            Record(exposed ? "shown again" : "nothing new", 0, 0);
        Raylib.BeginDrawing();
        presenter.Begin(width, height);
        if (fresh || (lost && !presenter.DrawsWhole))
        {
            // A buffer the window system has just made or lost: every pixel drawn as it comes,
            // nothing taken from what the buffer held.
            renderer.DrawEvery(items);
        }
        else if (whole)
        {
            renderer.DrawRegion(items, screen, height);
        }
        else
        {
            foreach (var r in regions)
                renderer.DrawRegion(items, r, height);
        }
        Rlgl.DrawRenderBatchActive();
        presenter.End(width, height);
        drawn?.Invoke();
        if (whole || exposed || (regions.Count == 0 && presenter.DrawsWhole))
            presenter.Show(null, width, height);
        else if (regions.Count > 0)
            presenter.Show(regions, width, height);
        Raylib.PollInputEvents();
        return true;
    }

    /// <summary>
    /// Draws the game's frame whole into the drawing buffer now, without showing it (call it between
    /// a frame's drawing and its showing, as from <see cref="Draw"/>'s callback): tests compare it
    /// with the frame that was drawn only where it changed.
    /// </summary>
    public void RedrawWhole(Game game, int width, int height)
    {
        renderer.Collect(game, items);
        presenter.Begin(width, height);
        renderer.DrawEvery(items);
        Rlgl.DrawRenderBatchActive();
        presenter.End(width, height);
        damage.Remember(items);
    }

    public void Dispose() => presenter.Dispose();

    private void Record(string kind, long pixels, int count)
    {
        LastKind = kind;
        LastPixels = pixels;
        LastRegions = count;
    }
}
