using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Input;

/// What a pointer handler learns about the pointer; positions and deltas are in screen pixels.
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// Movement since the previous event delivered to this drag, in screen pixels.
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// The object that was hit under the pointer when it was pressed.
    public SceneObject? PressedObject { get; internal set; }

    public bool Dragging { get; internal set; }

    /// Scroll wheel movement in notches, for scroll events.
    public float ScrollDelta { get; internal set; }
}
