namespace Engine.Rendering;

/// <summary>
/// A scene component that draws itself: the backend calls <see cref="Draw"/> on every active, enabled drawable of
/// the loaded scenes once a frame, lowest <see cref="DrawOrder"/> first and hierarchy order among equals.
/// </summary>
public interface IDrawable
{
    /// <summary>Sort key among drawables: lower draws first (further back).</summary>
    int DrawOrder { get; }

    /// <summary>Draws this component's picture of the current frame.</summary>
    void Draw(IRenderBackend backend);
}
