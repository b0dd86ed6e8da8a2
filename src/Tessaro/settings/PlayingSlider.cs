using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Settings;

/// <summary>
/// A horizontal slider on its track object: a press on the track takes the value under the
/// pointer, and the value follows the pointer while it stays down, even off the track. Each change
/// is reported at once (for a live effect such as the volume); the value is stored when the
/// pointer lets go.
/// </summary>
public sealed class PlayingSlider : Component, IPointerDownHandler
{
    /// <summary>The smallest value.</summary>
    public int Min;

    /// <summary>The largest value.</summary>
    public int Max = 100;

    /// <summary>The knob, moved along the track.</summary>
    public SceneObject? Knob;

    /// <summary>The filled part of the track, left of the knob (one per theme; all resized).</summary>
    public SceneObject?[] Fills = Array.Empty<SceneObject?>();

    /// <summary>The value's text beside the track.</summary>
    public Text? ValueText;

    /// <summary>Called with each new value while the slider moves.</summary>
    public Action<int>? Changed;

    /// <summary>Called with the final value when the pointer lets go.</summary>
    public Action<int>? Committed;

    private int pointer = int.MinValue;

    /// <summary>The value shown.</summary>
    public int Value { get; private set; }

    /// <summary>Shows a value without reporting it.</summary>
    public void Show(int value)
    {
        Value = Math.Clamp(value, Min, Max);
        float w = Owner.Size.X;
        float t = Max > Min ? (Value - Min) / (float)(Max - Min) : 0f;
        float x = -w / 2f + t * w;
        if (Knob != null)
            Knob.LocalPosition = new Vector3(x, 0f, 0f);
        foreach (var f in Fills)
        {
            if (f == null)
                continue;
            f.Size = new Vector2(Math.Max(0.001f, t * w), f.Size.Y);
            f.LocalPosition = new Vector3(-w / 2f + t * w / 2f, 0f, 0f);
        }
        if (ValueText != null)
            ValueText.Value = Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        pointer = e.PointerId;
        Follow(e.WorldPosition);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (pointer == int.MinValue)
            return;
        foreach (var p in Game.Input.Pointers)
        {
            if (p.Id == pointer && p.Down)
            {
                Follow(Game.Camera.ScreenToWorld(p.ScreenPosition));
                return;
            }
        }
        pointer = int.MinValue;
        Committed?.Invoke(Value);
    }

    private void Follow(Vector2 world)
    {
        var r = Owner.WorldRect;
        float t = r.Width > 0f ? Math.Clamp((world.X - r.X) / r.Width, 0f, 1f) : 0f;
        int v = (int)MathF.Round(Min + t * (Max - Min));
        if (v == Value)
            return;
        Show(v);
        Changed?.Invoke(Value);
    }
}
