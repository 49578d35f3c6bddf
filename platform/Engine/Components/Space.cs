namespace Engine;

/// <summary>The space a rotation's axes are taken in: the object's own axes or the world's.</summary>
public enum Space
{
    /// <summary>World axes.</summary>
    World = 0,

    /// <summary>The object's local axes.</summary>
    Self = 1,
}
