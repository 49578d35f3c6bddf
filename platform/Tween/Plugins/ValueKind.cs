namespace Tween.Plugins;

/// <summary>The kinds of value that tweens animate.</summary>
internal enum ValueKind
{
    Float,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Quaternion,
    Path,
    Text,
}
