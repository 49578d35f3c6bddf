using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.World;

/// <summary>
/// Where a sprite-sheet animator writes its shader's properties: the object's UI image, or its sprite renderer when it
/// has no image, each given a material of its own made from the animator's shader when the animator is created.
/// </summary>
internal static class SpriteSheetMaterial
{
    /// <summary>Finds the image (or, without one, the sprite renderer) and gives it a new material of <paramref name="shader"/>.</summary>
    public static void Attach(Component owner, Shader? shader, out Image? image, out SpriteRenderer? spriteRenderer)
    {
        image = owner.GetComponent<Image>();
        spriteRenderer = null;
        if (image != null)
        {
            image.material = new Material(shader);
            return;
        }
        spriteRenderer = owner.GetComponent<SpriteRenderer>();
        if (spriteRenderer != null)
            spriteRenderer.sharedMaterial = new Material(shader);
    }

    /// <summary>The material to write: the image's, else the sprite renderer's, else none.</summary>
    public static Material? Of(Image? image, SpriteRenderer? spriteRenderer) =>
        image != null ? image.material : spriteRenderer?.sharedMaterial;
}
