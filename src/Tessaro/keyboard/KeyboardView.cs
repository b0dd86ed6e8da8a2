using Tessaro.Engine;
using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>The scene objects of a built keyboard, indexed by key (pitch order).</summary>
public sealed class KeyboardView
{
    internal KeyboardView(SceneObject keysContent)
    {
        KeysContent = keysContent;
    }

    /// <summary>The object carrying every key; moving it scrolls the keyboard.</summary>
    public SceneObject KeysContent { get; }

    /// <summary>Each key's object: the hit target carrying its key control.</summary>
    public SceneObject[] Keys { get; } = new SceneObject[KeyTable.Count];

    /// <summary>Each key drawn raised.</summary>
    public SceneObject[] Up { get; } = new SceneObject[KeyTable.Count];

    /// <summary>Each key drawn pressed.</summary>
    public SceneObject[] Down { get; } = new SceneObject[KeyTable.Count];

    /// <summary>Each white key's shadow along its right edge; null for black keys.</summary>
    public SceneObject?[] Shadow { get; } = new SceneObject?[KeyTable.Count];

    /// <summary>The note labels as text ("C4") on the white keys; hidden at start.</summary>
    public SceneObject SignatureText { get; internal set; } = null!;

    /// <summary>The coloured marks of the coloured note labels, one per key; hidden at start.</summary>
    public SceneObject SignatureColor { get; internal set; } = null!;

    /// <summary>The note names drawn on the coloured marks; hidden at start.</summary>
    public SceneObject SignatureTextColor { get; internal set; } = null!;

    /// <summary>The letters of the computer keys on the keys they play; shown while that input is in use.</summary>
    public SceneObject KeyLetters { get; internal set; } = null!;

    /// <summary>Each key's computer-key letter (its text is empty when no computer key plays it).</summary>
    public Text[] Letter { get; } = new Text[KeyTable.Count];

    /// <summary>Plays the keys from the computer keyboard.</summary>
    public ComputerKeyboard ComputerKeys { get; internal set; } = null!;
}
