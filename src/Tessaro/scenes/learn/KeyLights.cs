using System.Numerics;
using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.Keyboard;
using Tessaro.Learning;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// A light over each key, shown in its hand's colour while the key is one to strike now: a tint
/// laid over the key's picture, which a finger's press shows through. On a white key it fades
/// toward the key's front, so the note's name written there stays readable. A light is changed only when
/// its key's state changes, so a frame that lights nothing new draws nothing.
/// </summary>
public sealed class KeyLights : Component
{
    private readonly SceneObject[] lights = new SceneObject[KeyTable.Count];
    private readonly Sprite[] looks = new Sprite[KeyTable.Count];
    private readonly Hand?[] shown = new Hand?[KeyTable.Count];

    /// <summary>Puts a hidden light on every key of <paramref name="view"/>.</summary>
    public void Build(KeyboardView view)
    {
        foreach (var k in KeyTable.All)
        {
            var key = view.Keys[k.Index];
            var light = key.CreateChild("Light");
            light.Size = k.IsBlack ? new Vector2(KeyboardLayout.BlackWidth, KeyboardLayout.BlackHeight) : new Vector2(KeyboardLayout.WhiteDrawnWidth, KeyboardLayout.WhiteHeight);
            looks[k.Index] = light.AddComponent<Sprite>();
            light.SetActive(false);
            lights[k.Index] = light;
        }
    }

    /// <summary>Whether key <paramref name="key"/>'s light is on.</summary>
    public bool IsLit(int key) => shown[key] != null;

    /// <summary>Lights the keys whose hand is given (null: not lit), in <paramref name="colors"/>.</summary>
    public void Show(ReadOnlySpan<Hand?> hands, HandColors colors)
    {
        for (int k = 0; k < lights.Length && lights[k] != null; k++)
        {
            if (hands[k] == shown[k])
                continue;
            shown[k] = hands[k];
            if (hands[k] is { } hand)
            {
                var c = hand == Hand.Left ? colors.Left : colors.Right;
                bool black = KeyTable.All[k].IsBlack;
                looks[k].Color = c.WithAlpha(black ? 0.8f : 0.55f);
                looks[k].BottomColor = black ? null : c.WithAlpha(0.25f);
                lights[k].SetActive(true);
            }
            else
            {
                lights[k].SetActive(false);
            }
        }
    }
}
