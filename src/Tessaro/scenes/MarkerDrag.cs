using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;

namespace Tessaro.Scenes;

/// <summary>
/// Dragging the position marker moves the keyboard by whole steps of the scroll mode in use: each
/// time the pointer has travelled one marker step (0.206 for a white key, 1.442 for an octave) from
/// where the marker stood, the scroll takes one step that way, exactly as its arrows do, so the
/// positions reached are the arrows' positions.
/// </summary>
public sealed class MarkerDrag : Component, IPointerDownHandler, IPointerUpHandler
{
    private Scroll scroll = null!;
    private int pointer = -1;
    private float startX;
    private int stepsTaken;

    /// <summary>Makes <paramref name="marker"/> draggable, driving <paramref name="scroll"/>.</summary>
    public static MarkerDrag Attach(SceneObject marker, Scroll scroll)
    {
        marker.HitTarget = true;
        var d = marker.AddComponent<MarkerDrag>();
        d.scroll = scroll;
        return d;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        if (scroll.Mode is not (1 or 2))
            return;
        pointer = e.PointerId;
        startX = e.WorldPosition.X;
        stepsTaken = 0;
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == pointer)
        {
            Follow(e.WorldPosition.X);
            pointer = -1;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (pointer < 0)
            return;
        bool held = false;
        foreach (var p in Game.Input.Pointers)
        {
            if (p.Id != pointer)
                continue;
            held = true;
            Follow(Game.Camera.ScreenToWorld(p.ScreenPosition).X);
        }
        if (!held)
            pointer = -1;
    }

    private void Follow(float x)
    {
        float step = scroll.Mode == 2 ? 1.442f : 0.206f;
        int wanted = (int)MathF.Round((x - startX) / step);
        while (stepsTaken < wanted)
        {
            float before = Owner.LocalPosition.X;
            scroll.ScrollRightButton();
            stepsTaken++;
            if (Owner.LocalPosition.X == before)
                stepsTaken = wanted; // at the end: pulling back steps back at once
        }
        while (stepsTaken > wanted)
        {
            float before = Owner.LocalPosition.X;
            scroll.ScrollLeftButton();
            stepsTaken--;
            if (Owner.LocalPosition.X == before)
                stepsTaken = wanted;
        }
    }
}
