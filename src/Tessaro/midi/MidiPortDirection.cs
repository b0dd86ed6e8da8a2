namespace Tessaro.Midi;

/// <summary>Which way MIDI flows through a sequencer port, seen from the app.</summary>
public enum MidiPortDirection
{
    /// <summary>A port the app listens to: a keyboard, a sequencer program's output.</summary>
    Input,

    /// <summary>A port the app plays into: a synthesizer, a sound module, another program's input.</summary>
    Output,
}
