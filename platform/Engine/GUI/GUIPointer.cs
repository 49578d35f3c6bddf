namespace Engine;

/// <summary>
/// The mouse as the immediate-mode GUI sees it in one GUI pass: the position in GUI pixels (top-left origin, y
/// down), the primary button held, pressed and released this frame, and the wheel in notches (positive scrolls the
/// content towards its end).
/// </summary>
internal readonly record struct GUIPointer(Vector2 Position, bool Held, bool Down, bool Up, float Wheel);
