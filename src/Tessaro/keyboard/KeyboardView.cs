using Tessaro.Engine;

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
}
