using Tessaro.Engine.Storage;

namespace Tessaro.Desktop;

/// <summary>
/// The window's size and fullscreen state kept in the preference store ("Windowwidth",
/// "Windowheight", "Fullscreen"), so the next start opens the window as it was left. The size kept
/// is the windowed one: going fullscreen and back does not forget it.
/// </summary>
internal sealed class WindowMemory
{
    /// <summary>Preference key of the windowed width in pixels.</summary>
    public const string WidthKey = "Windowwidth";

    /// <summary>Preference key of the windowed height in pixels.</summary>
    public const string HeightKey = "Windowheight";

    /// <summary>Preference key of the fullscreen state: 1 fullscreen, 0 windowed.</summary>
    public const string FullscreenKey = "Fullscreen";

    private const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;
    private readonly IPreferenceStore store;

    public WindowMemory(IPreferenceStore store) => this.store = store;

    /// <summary>
    /// The window to open: <paramref name="options"/>' --size when given (windowed), else the stored
    /// size and state when they are sound, else the default size, windowed.
    /// </summary>
    public (int Width, int Height, bool Fullscreen) Initial(Options options)
    {
        if (options.SizeGiven)
            return (options.Width, options.Height, false);
        int w = options.Width, h = options.Height;
        if (store.TryGetInt(WidthKey, out int sw) && store.TryGetInt(HeightKey, out int sh)
            && sw is >= MinWidth and <= MaxSide && sh is >= MinHeight and <= MaxSide)
            (w, h) = (sw, sh);
        bool full = store.TryGetInt(FullscreenKey, out int f) && f == 1;
        return (w, h, full);
    }

    /// <summary>Keeps the window's state: the size only while windowed.</summary>
    public void Remember(int width, int height, bool fullscreen)
    {
        var values = new List<(string, int)> { (FullscreenKey, fullscreen ? 1 : 0) };
        if (!fullscreen && width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide)
        {
            values.Add((WidthKey, width));
            values.Add((HeightKey, height));
        }
        bool changed = false;
        foreach (var (key, value) in values)
            changed |= store.GetInt(key) != value;
        if (changed)
            store.SetInts(values.ToArray());
    }
}
