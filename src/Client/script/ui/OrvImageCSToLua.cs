using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Script;

/// <summary>
/// Gives the image on its object a material of the configured shader with two mask textures and a distortion map
/// when it starts; without an image or a shader it switches itself off.
/// </summary>
public sealed class OrvImageCSToLua : Behaviour
{
    public Shader? shader;
    public Texture? mask1;
    public Texture? mask2;
    public Texture? distortionMap;

    private Image? _image;
    private Material? _material;

    /// <summary>The material built at start, or null.</summary>
    public Material? BuiltMaterial => _material;

    private void Start()
    {
        _image = GetComponent<Image>();
        if (_image == null || shader == null)
        {
            enabled = false;
            return;
        }
        _material = new Material(shader);
        _material.SetTexture("_MaskTex", mask1);
        _material.SetTexture("_MaskTex1", mask2);
        _material.SetTexture("_DistortionMap", distortionMap);
        _image.material = _material;
    }
}
