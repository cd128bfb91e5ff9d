using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>What a pointer event carries.</summary>
public readonly record struct PointerEvent(int PointerId, Vector3 Position, Vector3 PressPosition);

/// <summary>Receives a pointer going down on its element.</summary>
public interface IPointerDownHandler { /// <summary>A pointer went down.</summary>
    void OnPointerDown(PointerEvent e); }

/// <summary>Receives the pointer that went down on its element coming up (wherever it is).</summary>
public interface IPointerUpHandler { /// <summary>The pointer came up.</summary>
    void OnPointerUp(PointerEvent e); }

/// <summary>Receives a press and release on the same element.</summary>
public interface IPointerClickHandler { /// <summary>The element was clicked or tapped.</summary>
    void OnPointerClick(PointerEvent e); }

/// <summary>Receives the start of a drag (the pointer moved past the drag threshold).</summary>
public interface IDragBeginHandler { /// <summary>A drag began.</summary>
    void OnDragBegin(PointerEvent e); }

/// <summary>Receives the moves of a drag.</summary>
public interface IDragHandler { /// <summary>The dragging pointer moved.</summary>
    void OnDrag(PointerEvent e); }

/// <summary>Receives the end of a drag.</summary>
public interface IDragEndHandler { /// <summary>The drag ended.</summary>
    void OnDragEnd(PointerEvent e); }
