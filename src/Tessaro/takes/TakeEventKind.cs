namespace Tessaro.Takes;

/// <summary>What happened at one moment of a take.</summary>
public enum TakeEventKind
{
    /// <summary>A key went down; the value is its velocity, 1 to 127.</summary>
    Press,

    /// <summary>A key came up.</summary>
    Release,

    /// <summary>The sustain pedal went down (value 127) or came up (value 0).</summary>
    Pedal,

    /// <summary>The instrument changed; the value is 0 (grand piano), 1 (electric piano) or 2 (guitar).</summary>
    Instrument,

    /// <summary>The reverberation changed; the value is 0 (dry) or 1 (hall).</summary>
    Hall,
}
