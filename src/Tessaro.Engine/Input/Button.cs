namespace Tessaro.Engine.Input;

/// <summary>
/// Calls its bound handlers when clicked: pressed and released over the same button by the same
/// pointer. While held it reports <see cref="IsPressed"/>, which the renderer shows as a darker tint.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private readonly List<Action> handlers = new();
    private readonly HashSet<int> holding = new();
    private readonly HashSet<int> over = new();

    /// <summary>Whether clicks call the handlers; read at the moment of each click.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer that pressed this button rests on it.</summary>
    public bool IsPressed
    {
        get
        {
            foreach (var id in holding)
            {
                if (over.Contains(id))
                    return true;
            }
            return false;
        }
    }

    /// <summary>Binds a handler; handlers run in binding order.</summary>
    public void OnClick(Action handler) => handlers.Add(handler);

    /// <summary>Runs the bound handlers as a click would.</summary>
    public void Invoke()
    {
        if (!Interactable)
            return;
        foreach (var h in handlers.ToArray())
            h();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        holding.Add(e.PointerId);
        over.Add(e.PointerId);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e) => over.Remove(e.PointerId);

    void IPointerExitHandler.OnPointerExit(PointerEvent e) => over.Remove(e.PointerId);

    void IPointerEnterHandler.OnPointerEnter(PointerEvent e) => over.Add(e.PointerId);

    internal void EndGesture(int pointerId, bool clicked)
    {
        over.Remove(pointerId);
        if (holding.Remove(pointerId) && clicked)
            Invoke();
    }
}
