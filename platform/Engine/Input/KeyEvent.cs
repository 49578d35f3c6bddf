namespace Engine;

/// <summary>A key that went down, repeated or went up in this frame, in the order the keys came.</summary>
public readonly struct KeyEvent(KeyCode keyCode, bool isDown, bool isRepeat)
{
    /// <summary>The key.</summary>
    public readonly KeyCode keyCode = keyCode;

    /// <summary>True when the key went down (or repeated), false when it went up.</summary>
    public readonly bool isDown = isDown;

    /// <summary>True for a down that the system repeats while the key is held.</summary>
    public readonly bool isRepeat = isRepeat;
}
