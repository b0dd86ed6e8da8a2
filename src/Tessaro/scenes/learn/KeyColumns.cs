using Tessaro.Notes;
using Tessaro.Keyboard;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// Where each key's notes fall: the world x span of its column, taken from the key's own picture
/// as the keyboard lies now (scrolled, stretched to the keys in view), so a column lines up with
/// its key at every window shape and position. A note's bar keeps a small margin inside it.
/// </summary>
public sealed class KeyColumns
{
    /// <summary>The share of a key's width a bar leaves free on each side.</summary>
    public const float Margin = 0.06f;

    private readonly float[] left = new float[KeyTable.Count];
    private readonly float[] right = new float[KeyTable.Count];

    /// <summary>Takes the columns of every key of <paramref name="view"/> as it lies now.</summary>
    public void Take(KeyboardView view)
    {
        for (int k = 0; k < KeyTable.Count; k++)
        {
            // A white key's raised picture; a black key's own object, which is its face.
            var r = KeyTable.All[k].IsBlack ? view.Keys[k].WorldRect : view.Up[k].WorldRect;
            left[k] = r.X;
            right[k] = r.X + r.Width;
        }
    }

    /// <summary>The left edge of key <paramref name="key"/>'s picture, in world units.</summary>
    public float KeyLeft(int key) => left[key];

    /// <summary>The right edge of key <paramref name="key"/>'s picture.</summary>
    public float KeyRight(int key) => right[key];

    /// <summary>The span of a bar in key <paramref name="key"/>'s column: the key's picture less <see cref="Margin"/> a side.</summary>
    public (float Left, float Right) Bar(int key)
    {
        float inset = (right[key] - left[key]) * Margin;
        return (left[key] + inset, right[key] - inset);
    }
}
