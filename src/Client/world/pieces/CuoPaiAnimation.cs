using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// The card squeeze: a card that is a skinned mesh with one bend blend shape and three materials (back, first face,
/// second face). Scripts drive the bend frame by frame and choose the faces by texture offsets into a card sheet;
/// the component has no timing of its own.
/// </summary>
public sealed class CuoPaiAnimation : Behaviour
{
    private SkinnedMeshRenderer? cardMesh;
    private Material?[] cardMaterials = [];

    /// <summary>
    /// Gets the component on the object, or adds it, and binds it to the object's skinned mesh and its materials.
    /// An object without a skinned mesh renderer of at least three materials is an error (the scripts get a script
    /// error) and no component is added.
    /// </summary>
    public static CuoPaiAnimation Create(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<SkinnedMeshRenderer>() is not { } renderer || renderer.sharedMaterials.Length < 3)
            throw new ArgumentException("CuoPaiAnimation needs a skinned mesh renderer with three materials on \"" + obj.name + "\"");
        var squeeze = obj.GetComponent<CuoPaiAnimation>() ?? obj.AddComponent<CuoPaiAnimation>();
        squeeze.Init();
        return squeeze;
    }

    /// <summary>Takes the renderer and its own material instances of slots 0 to 2.</summary>
    public void Init()
    {
        cardMesh = GetComponent<SkinnedMeshRenderer>();
        cardMaterials = cardMesh != null ? cardMesh.materials : [];
    }

    /// <summary>The weight of blend shape 0 (0 to 100).</summary>
    public void SetBlendValue(float weight)
    {
        if (!Bound(nameof(SetBlendValue)))
            return;
        cardMesh!.SetBlendShapeWeight(0, weight);
    }

    /// <summary>The "_MainTex" offsets of the two face materials (slots 1 and 2); slot 0 is never touched.</summary>
    public void SetCard(float x1, float y1, float x2, float y2)
    {
        if (!Bound(nameof(SetCard)) || cardMaterials.Length < 3)
            return;
        cardMaterials[1]?.SetTextureOffset("_MainTex", new Vector2(x1, y1));
        cardMaterials[2]?.SetTextureOffset("_MainTex", new Vector2(x2, y2));
    }

    public void Dispose()
    {
    }

    // A call on a component never bound, or whose renderer was destroyed, is logged and does nothing.
    private bool Bound(string operation)
    {
        if (EngineObject.IsAlive(cardMesh))
            return true;
        EngineLog.LogError("CuoPaiAnimation." + operation + ": no card renderer is bound on \"" + (IsDestroyed ? "(destroyed)" : name) + "\"");
        return false;
    }
}
