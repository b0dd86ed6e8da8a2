namespace Tessaro.Scenes;

/// <summary>
/// Every keyboard shortcut and mouse gesture of the app, in the order the shortcuts overlay lists
/// them. It holds what works in this build; a feature that adds keys adds its lines here (under
/// its own heading or one of these), and the overlay shows them.
/// </summary>
public static class Shortcuts
{
    /// <summary>The lines, heading by heading.</summary>
    public static readonly IReadOnlyList<Shortcut> All = new Shortcut[]
    {
        new("Playing", "Z X C … /", "white keys, from the left"),
        new("Playing", "A S D … ;", "the black keys between"),
        new("Playing", "Q W E … ]", "white keys, an octave up"),
        new("Playing", "1 2 3 … =", "their black keys"),
        new("Playing", "Space, held", "the sustain pedal"),
        new("Playing", "Click, drag", "play, glide across keys"),
        new("Playing", "PgUp  PgDn", "letter keys an octave up, down"),
        new("Playing", "Ctrl+↑  Ctrl+↓", "transpose a semitone"),
        new("Metronome", "Ctrl+M", "start or stop the clicks"),
        new("Metronome", "Ctrl+T", "tap the tempo"),
        new("Keys in view", "Ctrl+wheel", "fewer or more keys"),
        new("Keys in view", "Ctrl+  Ctrl-", "one key fewer or more"),
        new("Keys in view", "← →  wheel", "scroll, if arrows are on"),
        new("Takes", "Ctrl+R", "start or end a take"),
        new("Takes", "Ctrl+P", "play or stop the last take"),
        new("Learning", "Ctrl+O", "the list of pieces"),
        new("Learning", "Enter  Bksp", "pause or go on, start again"),
        new("Learning", "Ctrl+←  Ctrl+→", "back or on a bar"),
        new("Learning", "Ctrl+↑  Ctrl+↓", "faster, slower"),
        new("Learning", "Ctrl+L  M  H", "loop, mode, hands"),
        new("Window", "F11", "fullscreen or a window"),
        new("Window", "F1   ?", "this list"),
        new("Window", "Escape", "back, or quit"),
        new("Dialogs", "Tab", "next button"),
        new("Dialogs", "Shift+Tab", "previous button"),
        new("Dialogs", "Enter", "press the ringed button"),
        new("Dialogs", "Escape", "cancel"),
    };
}
