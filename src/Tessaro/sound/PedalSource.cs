namespace Tessaro.Sound;

/// <summary>What holds the sustain pedal down; the pedal is down while any of them holds it.</summary>
public enum PedalSource
{
    /// <summary>The Space bar of the computer keyboard.</summary>
    Space,

    /// <summary>A MIDI keyboard's pedal (controller 64).</summary>
    Midi,

    /// <summary>A take playing back on the keys.</summary>
    Take,
}
