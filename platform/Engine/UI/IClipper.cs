namespace Engine.UI;

/// <summary>Something that clips the clippables below it once per canvas update.</summary>
public interface IClipper
{
    /// <summary>Computes the clip rect and hands it to the clippables.</summary>
    void PerformClipping();
}
