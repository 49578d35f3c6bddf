using Engine;

namespace Client.Resources;

/// <summary>How long a pool lives; a request keeps the highest value asked for.</summary>
public enum PoolPolicy
{
    None = 0,
    UseTime = 1,
    Level = 2,
    Global = 3,
}

/// <summary>What a pooled resource is.</summary>
public enum PoolResKind
{
    None = 0,
    Model = 1,
    UI = 2,
    Effect = 3,
    Atlas = 4,
    Audio = 5,
}

/// <summary>A pooled scene object is ready (or not): the resource name, success and the object.</summary>
public delegate void PoolObjectCallback(string name, bool ok, SceneObject? obj);

/// <summary>A pooled asset is ready (or not): the resource name, success and the asset.</summary>
public delegate void PoolAssetCallback(string name, bool ok, object? asset);

/// <summary>The saved state of a pooled instance, restored when it is handed out or parked.</summary>
public interface IPoolStateRecord
{
}

/// <summary>The active state, position, scale and offsets of a plain instance.</summary>
public sealed class TransformState : IPoolStateRecord
{
    public bool Active = true;
    public Vector3 Position;
    public Vector3 LocalScale;
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;
}

/// <summary>The layout of a UI instance: anchored position, offsets, anchors, size and pivot.</summary>
public sealed class RectTransformState : IPoolStateRecord
{
    public bool Active = true;
    public Vector3 Position;
    public Vector3 LocalScale;
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;
    public Vector2 AnchorMin;
    public Vector2 AnchorMax;
    public Vector2 SizeDelta;
    public Vector2 Pivot;
}
