namespace Tessaro.Tests;

/// <summary>
/// Tests that use what the machine has one of: a real window (Raylib keeps one per process), an X
/// display (the suite's, or a private Xvfb), X input, the sound server and the desktop's sound
/// device, the MIDI sequencer, or the app started as a process. They run one at a time, after the
/// tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Window";
}
