using Engine;
using Engine.Rendering;
using Engine.UI;

namespace OrvAppLancher.Loading;

/// <summary>
/// A sprite-sheet animation of the loading resource, played by its shader from "_Speed" and "_Cells": the component
/// gives its image (or, without one, its sprite renderer) a material of its own made from <see cref="ImageShader"/>
/// and writes the two values into it when it first runs and whenever it is enabled.
/// </summary>
public sealed class SpriteAnimation2 : Behaviour
{
    /// <summary>Number of cells of the sprite sheet.</summary>
    public int Cells;

    /// <summary>Speed of the animation.</summary>
    public float Speed;

    /// <summary>The shader of the animation.</summary>
    public Shader? ImageShader;

    /// <summary>The UI image on this object, or null.</summary>
    [NonSerialized]
    public Image? ImageSource;

    /// <summary>The sprite renderer on this object, looked up only when there is no image.</summary>
    [NonSerialized]
    public SpriteRenderer? SpriteSource;

    // The material made here; the values go only into it, never into a material other objects share.
    private Material? _material;

    private void Awake()
    {
        ImageSource = GetComponent<Image>();
        if (ImageSource == null)
            SpriteSource = GetComponent<SpriteRenderer>();
        if (ImageShader == null)
        {
            EngineLog.LogWarning("SpriteAnimation2 on \"" + gameObject.name + "\" has no shader; the sheet does not animate");
            return;
        }
        _material = new Material(ImageShader);
        if (ImageSource != null)
            ImageSource.material = _material;
        else if (SpriteSource != null)
            SpriteSource.material = _material;
    }

    private void Start() => resetValue();

    private void OnEnable() => resetValue();

    /// <summary>Stores the speed and writes it to the material of whichever source exists.</summary>
    public void SetSpeed(float speed)
    {
        Speed = speed;
        _material?.SetFloat("_Speed", Speed);
    }

    /// <summary>Writes "_Speed" and "_Cells" to the material of the image, or of the sprite renderer without an image.</summary>
    public void resetValue()
    {
        if (_material == null)
            return;
        _material.SetFloat("_Speed", Speed);
        _material.SetInt("_Cells", Cells);
    }
}
