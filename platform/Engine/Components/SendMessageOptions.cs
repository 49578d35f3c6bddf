namespace Engine;

/// <summary>Whether a message sent by name must find a receiver.</summary>
public enum SendMessageOptions
{
    /// <summary>An error is logged when no component has the method.</summary>
    RequireReceiver = 0,

    /// <summary>Nothing happens when no component has the method.</summary>
    DontRequireReceiver = 1,
}
