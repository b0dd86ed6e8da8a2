namespace Tessaro.Sound;

/// <summary>A source of the clips: a SoundFont or the built-in synthesis.</summary>
internal interface ISoundBank
{
    /// <summary>What the player is hearing, e.g. "SoundFont /usr/share/sounds/sf2/FluidR3_GM.sf2".</summary>
    string Description { get; }

    /// <summary>Identifies the rendered result: the source and the renderer's version.</summary>
    string CacheKey { get; }

    /// <summary>A renderer for one worker thread.</summary>
    IClipRenderer CreateRenderer();
}
