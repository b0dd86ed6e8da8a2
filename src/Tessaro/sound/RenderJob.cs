namespace Tessaro.Sound;

/// <summary>What a render job makes.</summary>
internal enum JobKind
{
    Click,
    Noise,
    Note,
}

/// <summary>One clip to render: the click, a string noise (by index) or a note (instrument and key index).</summary>
internal readonly record struct RenderJob(JobKind Kind, int Instrument, int Index);
