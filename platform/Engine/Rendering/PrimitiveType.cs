namespace Engine.Rendering;

/// <summary>The built-in shapes <see cref="Primitives.Create"/> makes.</summary>
public enum PrimitiveType
{
    Capsule = 1,
}
