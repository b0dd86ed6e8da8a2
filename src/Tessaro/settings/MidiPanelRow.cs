using Tessaro.Engine;

namespace Tessaro.Settings;

/// <summary>One row of the MIDI devices panel: the port's name, its connect button with the caption, the text shown instead of the button, and the lamp lit while it is connected.</summary>
public sealed record MidiPanelRow(SceneObject Root, Text Name, SceneObject Button, Text Caption, Text State, SceneObject Lit);
