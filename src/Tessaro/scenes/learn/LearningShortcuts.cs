using Tessaro.Engine;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// The learning view's keyboard shortcuts: one table, which the view acts on and the shortcut
/// overlay lists. They work while the learning view is open (the list of pieces also from the
/// keyboard scene), act the moment the key goes down, and keep clear of the keys that play notes:
/// Enter, Backspace and Ctrl with a key that plays nothing while Ctrl is held.
/// </summary>
public static class LearningShortcuts
{
    /// <summary>What a shortcut asks the learning view to do.</summary>
    public enum Command
    {
        /// <summary>Pause, or go on (start a run that has not started).</summary>
        PauseResume,

        /// <summary>Start again from the lead-in, or from the loop's first bar.</summary>
        Restart,

        /// <summary>Go back a bar.</summary>
        BarBack,

        /// <summary>Go on a bar.</summary>
        BarOn,

        /// <summary>Play faster by a step.</summary>
        Faster,

        /// <summary>Play slower by a step.</summary>
        Slower,

        /// <summary>Mark the loop's first bar, then its last (the loop plays), then clear it.</summary>
        Loop,

        /// <summary>Listen, wait, play along in turn.</summary>
        Mode,

        /// <summary>Both hands, the right hand, the left hand in turn (the app plays the others).</summary>
        Hands,

        /// <summary>Open the list of pieces.</summary>
        Pieces,

        /// <summary>Close the learning view.</summary>
        Close,
    }

    /// <summary>Every shortcut: its keys, whether Ctrl is part of it, what the overlay says, and the command.</summary>
    public static IReadOnlyList<(Key Key, bool Ctrl, Shortcut Shown, Command Command)> Table { get; } =
    [
        (Key.Enter, false, new Shortcut("Enter", "Learning: pause or go on"), Command.PauseResume),
        (Key.Backspace, false, new Shortcut("Backspace", "Learning: start again"), Command.Restart),
        (Key.Left, true, new Shortcut("Ctrl+Left", "Learning: back a bar"), Command.BarBack),
        (Key.Right, true, new Shortcut("Ctrl+Right", "Learning: on a bar"), Command.BarOn),
        (Key.Up, true, new Shortcut("Ctrl+Up", "Learning: faster (5 % a step, up to 200 %)"), Command.Faster),
        (Key.Down, true, new Shortcut("Ctrl+Down", "Learning: slower (down to 25 %)"), Command.Slower),
        (Key.L, true, new Shortcut("Ctrl+L", "Learning: loop from this bar, to this bar, off"), Command.Loop),
        (Key.M, true, new Shortcut("Ctrl+M", "Learning: listen, wait, play along"), Command.Mode),
        (Key.H, true, new Shortcut("Ctrl+H", "Learning: both hands, right hand, left hand"), Command.Hands),
        (Key.O, true, new Shortcut("Ctrl+O", "Learn a piece: the list of pieces"), Command.Pieces),
        (Key.Escape, false, new Shortcut("Escape", "Learning: close the learning view"), Command.Close),
    ];

    /// <summary>The shortcuts as the overlay lists them, in order.</summary>
    public static IEnumerable<Shortcut> Shown => Table.Select(t => t.Shown);

    /// <summary>The command of <paramref name="key"/> pressed with Ctrl held or not, or null.</summary>
    public static Command? For(Key key, bool ctrl)
    {
        foreach (var t in Table)
        {
            if (t.Key == key && t.Ctrl == ctrl)
                return t.Command;
        }
        return null;
    }
}
