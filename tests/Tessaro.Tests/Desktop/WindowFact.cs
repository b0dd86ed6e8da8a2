namespace Tessaro.Tests.Desktop;

/// <summary>A test that needs a display; it is skipped, not passed, where none exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = Needs.Display;
}

/// <summary>A theory that needs a display; it is skipped, not passed, where none exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = Needs.Display;
}

/// <summary>A test that needs both a display and a sound server; skipped, not passed, without either.</summary>
public sealed class WindowAndSoundFactAttribute : FactAttribute
{
    public WindowAndSoundFactAttribute() => Skip = Needs.Display ?? Needs.SoundServer;
}

/// <summary>A theory that needs a display and a PulseAudio server; skipped, not passed, without them.</summary>
public sealed class WindowAndSoundTheoryAttribute : TheoryAttribute
{
    public WindowAndSoundTheoryAttribute() => Skip = Needs.Display ?? Needs.SoundServer;
}
