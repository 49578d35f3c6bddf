using Engine;
using Engine.UI;

namespace Skeleton.Tests;

[Collection("Engine")]
public sealed class SkeletonPoseTests : SkeletonTestBase
{
    private static void Near(float x, float y, Vector2 actual)
    {
        Assert.Equal(x, actual.x, 3);
        Assert.Equal(y, actual.y, 3);
    }

    // The hand bone's world origin and the world direction of its x axis under different root poses: the arm stands
    // 10 to the right of the root, turned a quarter, and the hand sits 20 along the arm.
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f, 1f, 10f, 20f, 90f)]
    [InlineData(-90f, 1f, 1f, 0f, 0f, 1f, 20f, -10f, 0f)]
    [InlineData(0f, 2f, 1f, 0f, 0f, 1f, 20f, 20f, 90f)]
    [InlineData(0f, 1f, 1f, 5f, -5f, 2f, 25f, 35f, 90f)]
    [InlineData(0f, 1f, 3f, 0f, 0f, 1f, 10f, 60f, 90f)]
    public void WorldTransformsComposeDownTheHierarchy(float rootRotation, float rootScaleX, float rootScaleY,
        float originX, float originY, float skeletonScale, float handX, float handY, float handAngle)
    {
        var pose = new SkeletonPose(SkeletonFixture.Data()) { X = originX, Y = originY, Scale = skeletonScale };
        Bone root = pose.FindBone("root")!;
        root.Rotation = rootRotation;
        root.ScaleX = rootScaleX;
        root.ScaleY = rootScaleY;
        pose.UpdateWorldTransform();

        Bone hand = pose.FindBone("hand")!;
        Near(handX, handY, new Vector2(hand.WorldX, hand.WorldY));
        Assert.Equal(handAngle, hand.WorldRotation, 3);
    }

    // Poses of the arm part-way through the animations: rotations add to the setup angle, translations to the
    // setup position, scales multiply the setup scale; before the first key the first holds, after the last the last.
    [Theory]
    [InlineData("spin", 0.5f, 135f, 10f, 0f, 1f)]
    [InlineData("spin", 2f, 180f, 10f, 0f, 1f)]
    [InlineData("wave", 0.25f, 90f, 15f, -2f, 1f)]
    [InlineData("hold", 0f, 180f, 10f, 0f, 2f)]
    public void AnimationsPoseTheBonesRelativeToTheSetupPose(string animation, float time, float rotation, float x, float y, float scaleX)
    {
        SkeletonData data = SkeletonFixture.Data();
        var pose = new SkeletonPose(data);
        data.FindAnimation(animation)!.Apply(pose, time);
        Bone arm = pose.FindBone("arm")!;
        Assert.Equal(rotation, arm.Rotation, 3);
        Assert.Equal(x, arm.X, 3);
        Assert.Equal(y, arm.Y, 3);
        Assert.Equal(scaleX, arm.ScaleX, 3);
    }

    [Fact]
    public void SlotKeysSwitchAttachmentsAndFadeTheTint()
    {
        SkeletonData data = SkeletonFixture.Data();
        var pose = new SkeletonPose(data);
        Slot body = pose.FindSlot("body")!;
        Assert.Equal("box", body.Attachment!.Name);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), pose.FindSlot("hand")!.Color);

        SkeletonClip wave = data.FindAnimation("wave")!;
        wave.Apply(pose, 0.1f);
        Assert.Equal("alt", body.Attachment!.Name);
        wave.Apply(pose, 0.3f);
        Assert.Null(body.Attachment);
        Assert.Equal(0.4f, body.Color.r, 3);
        Assert.Equal(0.4f, body.Color.a, 3);

        pose.SetToSetupPose();
        Assert.Equal("box", body.Attachment!.Name);
        Assert.Equal(Color.white, body.Color);
    }

    [Fact]
    public void TheGraphicDrawsOneTexturedQuadPerShownAttachmentAtItsBonesWorldPlace()
    {
        var go = new SceneObject("figure");
        var graphic = go.AddComponent<MeshProbe>();
        graphic.Initialize(SkeletonFixture.Data());
        graphic.scale = 2f;
        graphic.UpdatePose(0f);

        var vh = new VertexHelper();
        graphic.Fill(vh);
        var verts = new List<UIVertex>();
        vh.GetUIVertexStream(verts);
        Assert.Equal(12, verts.Count);
        Assert.Same(graphic.skeletonData!.Texture, graphic.mainTexture);

        // The box: 20 by 10 about the root, doubled; texture coordinates of the left half of the 32x16 texture.
        Assert.Equal(-20f, verts.Take(6).Min(v => v.position.x), 3);
        Assert.Equal(10f, verts.Take(6).Max(v => v.position.y), 3);
        Assert.Equal(0.5f, verts.Take(6).Max(v => v.uv0.x), 3);
        // The dot: 8 by 8, 2 along the hand's x axis (which points up), so centred at (10, 22) times 2, tinted half red.
        var dot = verts.Skip(6).ToList();
        Near(20f, 44f, new Vector2((dot.Min(v => v.position.x) + dot.Max(v => v.position.x)) / 2, (dot.Min(v => v.position.y) + dot.Max(v => v.position.y)) / 2));
        Assert.Equal(16f, dot.Max(v => v.position.x) - dot.Min(v => v.position.x), 3);
        Assert.Equal(new Color32(255, 0, 0, 128), dot[0].color);
        Assert.Equal(0.5f, dot.Min(v => v.uv0.x), 3);
        Assert.Equal(0.5f, dot.Min(v => v.uv0.y), 3);
    }

    [Fact]
    public void TheGraphicAdvancesItsStateWithTheEngineFrames()
    {
        var clock = new ManualClock();
        EngineLoop.Clock = clock;
        var go = new SceneObject("figure");
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.Initialize(SkeletonFixture.Data());
        graphic.AnimationState!.SetAnimation(0, "spin", true);
        for (int i = 0; i < 3; i++)
        {
            clock.Advance(0.25);
            EngineLoop.Step();
        }
        Assert.Equal(90f + 90f * 0.75f, graphic.Skeleton!.FindBone("arm")!.Rotation, 1);
        Assert.Empty(Errors);
    }

    /// <summary>Opens the graphic's mesh fill to the test.</summary>
    public sealed class MeshProbe : SkeletonGraphic
    {
        public void Fill(VertexHelper vh) => OnPopulateMesh(vh);
    }
}
