namespace Tessaro.Engine.Audio;

/// <summary>
/// How much of a clip and of each of its layers a playback sounds, as shares of its volume (a
/// share may be negative: layers of one sound can be weighed against each other, as renders of
/// it at several strengths are to give the sound at a strength between them).
/// </summary>
/// <param name="Clip">The share of the clip itself.</param>
/// <param name="First">The share of the clip's first layer.</param>
/// <param name="Second">The share of its second layer.</param>
public readonly record struct LayerWeights(float Clip, float First, float Second);
