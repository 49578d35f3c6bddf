using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// On its first frame, puts the active renderers on and under a UI image (particle effects placed in the image) into
/// the sorting layer and order of the image's canvas, as they are at that moment.
/// </summary>
public class UIEffectSorting : Behaviour
{
    private void Start()
    {
        Canvas? canvas = GetComponent<Image>()?.canvas;
        if (canvas is null)
            return;
        foreach (Renderer renderer in sceneObject.GetComponentsInChildren<Renderer>())
        {
            renderer.sortingOrder = canvas.sortingOrder;
            renderer.sortingLayerName = canvas.sortingLayerName;
        }
    }
}
