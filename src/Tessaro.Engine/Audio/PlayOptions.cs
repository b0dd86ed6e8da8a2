namespace Tessaro.Engine.Audio;

/// <summary>
/// How one playback sounds beyond its clip: its level, a tag naming what it belongs to (so it can
/// be damped or replaced later), the cutoff of a low-pass that darkens it, and whether it replaces
/// the playbacks already sounding under the same tag, or lets them give way more slowly (as a
/// string struck again while it still rings). The default is a plain playback at full level:
/// untagged, unfiltered, overlapping whatever sounds.
/// </summary>
/// <param name="Volume">Gain, 0 to 4.</param>
/// <param name="Tag">What the playback belongs to (0 and up), or -1 for nothing.</param>
/// <param name="CutoffHz">The low-pass corner in Hz; 0 (or above the hearing range) for none.</param>
/// <param name="Replace">When true, older playbacks with the same tag fade out quickly as this one starts.</param>
/// <param name="GiveWaySeconds">When above 0 (and not replacing), older playbacks with the same tag fall silent over this time as this one starts.</param>
/// <param name="Weights">When set, the clip and its layers (<see cref="ClipData.Layers"/>) sound together at these shares of the volume; when null, the clip alone at the volume.</param>
public readonly record struct PlayOptions(float Volume = 1f, int Tag = -1, float CutoffHz = 0f, bool Replace = false, float GiveWaySeconds = 0f, LayerWeights? Weights = null)
{
    /// <summary>A plain playback at full level.</summary>
    public static PlayOptions Plain => new(1f);
}
