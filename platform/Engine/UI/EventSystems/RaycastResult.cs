namespace Engine.UI;

/// <summary>One object under a pointer, found by a raycaster, with what decides its place front to back.</summary>
public struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public SceneObject? gameObject;

    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? module;

    /// <summary>Distance from the camera (0 for screen-space canvases).</summary>
    public float distance;

    /// <summary>Its place in the raycaster's own list (front first).</summary>
    public float index;

    /// <summary>Drawing depth within its canvas: a higher depth is drawn later, on top.</summary>
    public int depth;

    /// <summary>The sorting layer of its canvas.</summary>
    public int sortingLayer;

    /// <summary>The sorting order of its canvas.</summary>
    public int sortingOrder;

    /// <summary>The world position of the hit.</summary>
    public Vector3 worldPosition;

    /// <summary>The world normal at the hit.</summary>
    public Vector3 worldNormal;

    /// <summary>The screen position of the pointer.</summary>
    public Vector2 screenPosition;

    /// <summary>The display the hit was on.</summary>
    public int displayIndex;

    /// <summary>True when the result names an object and a raycaster.</summary>
    public readonly bool isValid => module is not null && gameObject is not null;

    /// <summary>Empties the result.</summary>
    public void Clear() => this = default;

    /// <inheritdoc/>
    public override readonly string ToString() =>
        gameObject is null ? "(nothing)" : $"{gameObject.name} (depth {depth}, order {sortingOrder})";
}
