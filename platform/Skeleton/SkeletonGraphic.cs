using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Skeleton;

/// <summary>
/// Draws a skeleton in the UI: every frame it advances its <see cref="AnimationState"/>, poses the skeleton and
/// draws each slot's region attachment as a textured quad, in slot order. The skeleton's origin sits on the rect's
/// pivot; one skeleton unit is <see cref="scale"/> UI units at the data's default scale and the canvas's default
/// reference pixels per unit (see <see cref="SkeletonData.Scale"/>). The skeleton comes from <see cref="Initialize(SkeletonData)"/>,
/// or from a <see cref="skeletonDataAsset"/> and <see cref="Initialize(bool)"/>.
/// </summary>
public class SkeletonGraphic : MaskableGraphic
{
    /// <summary>A factor on the drawn size: UI units per skeleton unit at the data's and canvas's default scales.</summary>
    public float scale = 1f;

    /// <summary>The asset <see cref="Initialize(bool)"/> builds the skeleton from.</summary>
    public SkeletonDataAsset? skeletonDataAsset { get; set; }

    /// <summary>The skeleton drawn, or null before <see cref="Initialize(SkeletonData)"/>.</summary>
    public SkeletonData? skeletonData { get; private set; }

    /// <summary>The pose drawn, or null before the graphic is initialised.</summary>
    public SkeletonPose? Skeleton { get; private set; }

    /// <summary>The animation state posing the skeleton, or null before the graphic is initialised.</summary>
    public AnimationState? AnimationState { get; private set; }

    /// <inheritdoc/>
    public override Texture? mainTexture => skeletonData?.Texture;

    /// <summary>Starts drawing <paramref name="data"/> in its setup pose, with a new animation state.</summary>
    public void Initialize(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        skeletonData = data;
        Skeleton = new SkeletonPose(data);
        AnimationState = new AnimationState(data);
        Skeleton.UpdateWorldTransform();
        SetAllDirty();
    }

    /// <summary>
    /// Starts drawing the skeleton of <see cref="skeletonDataAsset"/>, with a new pose and animation state (a graphic
    /// already drawing one keeps it unless <paramref name="overwrite"/>). False, with a logged error and nothing
    /// changed, when there is no asset or its skeleton cannot be built.
    /// </summary>
    public bool Initialize(bool overwrite)
    {
        if (skeletonData != null && !overwrite)
            return true;
        if (skeletonDataAsset?.GetSkeletonData() is not { } data)
        {
            EngineLog.LogError($"SkeletonGraphic on \"{sceneObject.name}\": {(skeletonDataAsset == null ? "no skeleton data asset" : "the skeleton data asset gives no skeleton")}; nothing is drawn");
            return false;
        }
        Initialize(data);
        return true;
    }

    /// <summary>Advances the animation by <paramref name="delta"/> seconds and poses the skeleton for drawing.</summary>
    public void UpdatePose(float delta)
    {
        if (AnimationState == null || Skeleton == null)
            return;
        AnimationState.Update(delta);
        Skeleton.SetToSetupPose();
        AnimationState.Apply(Skeleton);
        Skeleton.Scale = scale * skeletonData!.Scale * (canvas?.referencePixelsPerUnit ?? 100f);
        Skeleton.UpdateWorldTransform();
        SetVerticesDirty();
    }

    private void Update() => UpdatePose(Time.deltaTime);

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (Skeleton == null)
            return;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var slot in Skeleton.SlotArray)
        {
            if (slot.Attachment is not { } attachment)
                continue;
            attachment.GetLocalCorners(corners);
            Color32 tint = color * slot.Color;
            Vector4 uv = attachment.Region.outerUV;
            int start = vh.currentVertCount;
            for (int i = 0; i < 4; i++)
            {
                Vector2 p = slot.Bone.LocalToWorld(corners[i]);
                var texture = new Vector2(i is 0 or 3 ? uv.x : uv.z, i < 2 ? uv.y : uv.w);
                vh.AddVert(new Vector3(p.x, p.y, 0f), tint, texture);
            }
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }
}
