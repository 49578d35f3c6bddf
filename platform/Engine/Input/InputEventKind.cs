namespace Engine;

/// <summary>The kind of a raw <see cref="InputEvent"/>.</summary>
public enum InputEventKind
{
    /// <summary>The mouse pointer moved to <see cref="InputEvent.position"/>.</summary>
    MouseMove = 0,

    /// <summary>Mouse button <see cref="InputEvent.button"/> went down or up.</summary>
    MouseButton = 1,

    /// <summary>The wheel turned by <see cref="InputEvent.delta"/>.</summary>
    Scroll = 2,

    /// <summary>Key <see cref="InputEvent.keyCode"/> went down (maybe as an auto-repeat) or up.</summary>
    Key = 3,

    /// <summary>Character <see cref="InputEvent.character"/> was typed.</summary>
    Character = 4,

    /// <summary>Finger <see cref="InputEvent.fingerId"/> began, moved, ended or was cancelled at a position.</summary>
    Touch = 5,
}
