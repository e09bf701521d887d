using System.Numerics;

namespace tevro.engine;

/// <summary>What a pointer handler is told: where the pointer is and was pressed (screen pixels, y up), and who has it.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Wheel turn of this frame; positive y is away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }
    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? CurrentTarget { get; set; }
    /// <summary>The topmost object under the pointer when it was pressed.</summary>
    public SceneObject? PressTarget { get; set; }
    /// <summary>The object that took the press (a down or click handler), or none.</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object that takes the drag, or none.</summary>
    public SceneObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    /// <summary>False lets a drag begin with the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
