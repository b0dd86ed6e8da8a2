using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>Small helpers for sound recorded through the mixer.</summary>
internal static class AppSound
{
    /// <summary>The mean of a recording's two channels.</summary>
    public static float[] Mono(MixerScript.Result r) => r.Left.Zip(r.Right, (a, b) => 0.5f * (a + b)).ToArray();
}
