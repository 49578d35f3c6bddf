using Engine;

namespace Tween;

/// <summary>A material whose named colour properties tweens can move.</summary>
public interface ITweenMaterialTarget
{
    /// <summary>The colour of the property <paramref name="name"/>.</summary>
    Color GetColor(string name);

    /// <summary>Sets the colour of the property <paramref name="name"/>.</summary>
    void SetColor(string name, Color value);
}
