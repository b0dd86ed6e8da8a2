namespace Tessaro.Engine.Input;

/// <summary>Receives a press of a pointer on its object's area.</summary>
public interface IPointerDownHandler
{
    /// <summary>A pointer went down on the object.</summary>
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the release of a pointer that is on its object's area.</summary>
public interface IPointerUpHandler
{
    /// <summary>A pointer on the object went up (or was lost).</summary>
    void OnPointerUp(PointerEvent e);
}

/// <summary>Receives a held pointer sliding onto its object's area.</summary>
public interface IPointerEnterHandler
{
    /// <summary>A held pointer slid onto the object.</summary>
    void OnPointerEnter(PointerEvent e);
}

/// <summary>Receives a held pointer sliding off its object's area.</summary>
public interface IPointerExitHandler
{
    /// <summary>A held pointer slid off the object.</summary>
    void OnPointerExit(PointerEvent e);
}
