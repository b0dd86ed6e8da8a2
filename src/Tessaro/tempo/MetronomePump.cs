using Tessaro.Engine;

namespace Tessaro.Tempo;

/// <summary>
/// Runs the metronome's <see cref="Metronome.Pump"/> once a frame, from the object that lives the
/// whole run (the note player's), so clicks reach a take whatever scene is open.
/// </summary>
public sealed class MetronomePump : Component
{
    private Metronome? metronome;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Game.Services.Has<Metronome>())
            metronome = Game.Services.Resolve<Metronome>();
    }

    /// <inheritdoc />
    protected override void Update() => metronome?.Pump();
}
