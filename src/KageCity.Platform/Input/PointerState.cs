using System.Numerics;

namespace KageCity.Platform.Input;

/// <summary>The primary pointer (the mouse, or a script's finger) this frame, in screen pixels from the bottom-left, y up.</summary>
public readonly record struct PointerState(
    Vector2 Position,
    Vector2 Delta,
    bool Held,
    bool WentDown,
    bool WentUp,
    Vector2 PressPosition);
