using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>Renders the clips of one bank. One renderer serves one worker thread.</summary>
internal interface IClipRenderer : IDisposable
{
    /// <summary>The note of a key (MIDI number) on an instrument (0 grand, 1 electric piano, 2 guitar), dry.</summary>
    ClipData RenderNote(int instrument, int midi);

    /// <summary>String noise number <paramref name="index"/>, dry.</summary>
    ClipData RenderNoise(int index);

    /// <summary>The interface click.</summary>
    ClipData RenderClick();
}
