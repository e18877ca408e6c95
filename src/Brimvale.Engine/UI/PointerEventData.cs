using System.Numerics;

namespace Brimvale.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>
/// One pointer (the mouse, id −1, or a finger, id = its finger id). The same instance follows the
/// pointer from frame to frame; positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    public PointerButton button;
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;

    /// <summary>The object under the pointer this frame (the element that caught it), or null.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The lowest object of the hovered chain.</summary>
    public GameObject? pointerEnter;
    /// <summary>The handler that received the down (gets the up and possibly the click).</summary>
    public GameObject? pointerPress;
    /// <summary>The object actually hit by the down.</summary>
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;

    public bool dragging;
    public bool eligibleForClick;

    /// <summary>A down handler may clear this so dragging starts with the first movement (sliders do).</summary>
    public bool useDragThreshold = true;

    public int clickCount;
    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime = float.NegativeInfinity;

    public bool IsPointerMoving => delta != Vector2.Zero;

    /// <summary>The button (or finger) is down.</summary>
    public bool IsPressed => pressed;

    internal bool pressed;
    internal GameObject? lastPress;

    public override string ToString() => $"pointer {pointerId} at {position}";
}

/// <summary>A navigation step from the arrow keys.</summary>
public sealed class AxisEventData
{
    public Vector2 moveVector;
    public MoveDirection moveDir = MoveDirection.None;
}
