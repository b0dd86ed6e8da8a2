using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Mesa's software rasterizer (llvmpipe, the GL of a machine without a graphics driver) runs as
/// many threads as there are cores, and every flush wakes them all: on a frame that draws one key
/// that costs more than the drawing itself. Unless the user chose a number (<c>LP_NUM_THREADS</c>),
/// the window's GL gets four, enough to keep a whole frame quick. Other drivers ignore the setting.
/// </summary>
internal static partial class SoftwareRasterizer
{
    /// <summary>The environment variable Mesa reads when its GL starts.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The threads it gets unless the user chose.</summary>
    public const int Threads = 4;

    /// <summary>Sets the number before the first window opens (the process's own environment, which the driver reads).</summary>
    public static void LimitThreads()
    {
        if (Libc.GetEnv(Variable) == 0)
            Libc.SetEnv(Variable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }
}
