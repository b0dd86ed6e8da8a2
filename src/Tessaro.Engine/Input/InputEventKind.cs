namespace Tessaro.Engine.Input;

/// <summary>What changed on an input device.</summary>
public enum InputEventKind
{
    /// <summary>A pointer went down (a mouse button pressed, a finger touched).</summary>
    PointerDown,

    /// <summary>A held pointer moved.</summary>
    PointerMove,

    /// <summary>A pointer went up.</summary>
    PointerUp,

    /// <summary>A physical key went down (the system's auto-repeat is not reported).</summary>
    KeyDown,

    /// <summary>A physical key went up.</summary>
    KeyUp,

    /// <summary>The back key went down.</summary>
    BackDown,

    /// <summary>The back key went up.</summary>
    BackUp,

    /// <summary>The window lost the focus: everything held is let go.</summary>
    FocusLost,

    /// <summary>The mouse wheel turned or a touchpad was swiped (<see cref="InputEvent.Delta"/>, in notches).</summary>
    Wheel,
}
