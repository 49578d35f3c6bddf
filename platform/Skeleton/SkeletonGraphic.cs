using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Skeleton;

/// <summary>
/// Draws a skeleton in the UI: every frame it advances its <see cref="AnimationState"/>, poses the skeleton and
/// draws each slot's region attachment as a textured quad, in slot order. The skeleton's origin sits on the rect's
/// pivot; one skeleton unit is <see cref="scale"/> UI units.
/// </summary>
public class SkeletonGraphic : MaskableGraphic
{
    /// <summary>Skeleton units to UI units.</summary>
    public float scale = 1f;

    /// <summary>The skeleton drawn, or null before <see cref="Initialize"/>.</summary>
    public SkeletonData? skeletonData { get; private set; }

    /// <summary>The pose drawn, or null before <see cref="Initialize"/>.</summary>
    public SkeletonPose? Skeleton { get; private set; }

    /// <summary>The animation state posing the skeleton, or null before <see cref="Initialize"/>.</summary>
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

    /// <summary>Advances the animation by <paramref name="delta"/> seconds and poses the skeleton for drawing.</summary>
    public void UpdatePose(float delta)
    {
        if (AnimationState == null || Skeleton == null)
            return;
        AnimationState.Update(delta);
        Skeleton.SetToSetupPose();
        AnimationState.Apply(Skeleton);
        Skeleton.Scale = scale;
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
