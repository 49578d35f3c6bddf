namespace Engine.UI;

/// <summary>How an image draws its sprite: simple 0, sliced 1, tiled 2, filled 3.</summary>
public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}
