using System.Numerics;

namespace Engine;

/// <summary>The pointer as a control sees it. Positions are in the canvas units of the canvas that took the press.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now, in canvas units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The pointer in window pixels.</summary>
    public Vector2 WindowPosition { get; internal set; }

    /// <summary>The object that received the press, while it is held.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The canvas the pointer is measured on.</summary>
    public Canvas? Canvas { get; internal set; }
}

/// <summary>Receives a press that lands on this object or on a graphic inside it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}

/// <summary>Receives the release of a press it received, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}

/// <summary>Receives a click: press and release both over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData pointer);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData pointer);
}

/// <summary>Receives every movement of a held press that began on this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}
