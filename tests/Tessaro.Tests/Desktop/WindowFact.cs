using Tessaro.Desktop;

namespace Tessaro.Tests.Desktop;

/// <summary>A test that needs a display; it is skipped, not passed, where none exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.DisplayAvailable)
            Skip = "No display (DISPLAY is not set); run under xvfb-run to include window tests.";
    }
}

/// <summary>A theory that needs a display; it is skipped, not passed, where none exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopWindow.DisplayAvailable)
            Skip = "No display (DISPLAY is not set); run under xvfb-run to include window tests.";
    }
}
