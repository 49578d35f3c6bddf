/*
 * Checks small visual effects: the vertex gradient with its outline, the breathing scale, the spin
 * and the random drift. The gradient tests build a quad, pass it through ModifyMesh and read the
 * resulting triangle stream. The motion tests add a component, run frames of 0.01 s through
 * PointerScreen and compare the transform with values worked out from speed and elapsed time.
 */
using Engine;
using Engine.UI;
using Tween;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class DecorationTests : IDisposable
{
    private readonly PointerScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private static VertexHelper Quad(float bottom, float top, byte alpha = 255)
    {
        // A colour that is neither black nor white, so the expected gradient colours cannot simply
        // be left over from the input.
        var c = new Color32(200, 100, 50, alpha);
        var vh = new VertexHelper();
        vh.AddUIVertexQuad([
            new UIVertex(new Vector3(0, bottom, 0), c, default), new UIVertex(new Vector3(0, top, 0), c, default),
            new UIVertex(new Vector3(20, top, 0), c, default), new UIVertex(new Vector3(20, bottom, 0), c, default),
        ]);
        return vh;
    }

    private GradientEffect Effect()
    {
        Image image = PointerScreen.Box(_screen.Root.transform, "Label", 0, 0, 20, 10);
        return image.sceneObject.AddComponent<GradientEffect>();
    }

    private static List<UIVertex> Stream(VertexHelper vh)
    {
        var list = new List<UIVertex>();
        vh.GetUIVertexStream(list);
        return list;
    }

    // The colour at the bottom and at the top edge of the gradient-coloured block, outline off.
    [Theory]
    [InlineData(0f, 10f, 0f, "0,0,0,255", "255,255,255,255")]
    [InlineData(0f, 10f, 0.5f, "127,127,127,255", "255,255,255,255")]
    [InlineData(4f, 4f, 0f, "0,0,0,255", "0,0,0,255")]
    [InlineData(4f, 4f, 0.5f, "127,127,127,255", "127,127,127,255")]
    public void GradientRunsFromBottomToTop(float bottom, float top, float offset, string atBottom, string atTop)
    {
        GradientEffect effect = Effect();
        // Without the outline the stream holds only the quad, two triangles of three vertices,
        // which gives the 6 below.
        effect.m_useOutline = false;
        effect.m_offset = offset;
        VertexHelper vh = Quad(bottom, top);
        effect.ModifyMesh(vh);

        List<UIVertex> verts = Stream(vh);
        Assert.Equal(6, verts.Count);
        static string Text(Color32 c) => $"{c.r},{c.g},{c.b},{c.a}";
        // An offset of 0.5 lifts the dark end to half of 255, cut to 127. A block without height
        // has no span to divide by and takes the bottom colour everywhere.
        Assert.Equal(atBottom, Text(verts.First(v => v.position.y == bottom && v.position.x == 0).color));
        Assert.Equal(atTop, Text(verts.Last(v => v.position.y == top && v.position.x == 20).color));
    }

    [Fact]
    public void OutlineDrawsFourShiftedCopiesBehindTheGradient()
    {
        GradientEffect effect = Effect();
        VertexHelper vh = Quad(0, 10, alpha: 255);
        effect.ModifyMesh(vh);

        List<UIVertex> verts = Stream(vh);
        // Four outline copies and the text block itself, five times 6 vertices. The block comes
        // last, from index 24, and so is drawn on top.
        Assert.Equal(30, verts.Count);
        Vector2[] shifts = [new(1, -1), new(1, 1), new(-1, -1), new(-1, 1)];
        for (int block = 0; block < 4; block++)
        {
            for (int i = 0; i < 6; i++)
            {
                UIVertex copy = verts[block * 6 + i], top = verts[24 + i];
                Assert.Equal(top.position + new Vector3(shifts[block].x, shifts[block].y, 0), copy.position);
                Assert.Equal(new Color32(0, 0, 0, 128), copy.color);
            }
        }
        Assert.Equal(new Color32(255, 255, 255, 255), verts.Last(v => v.position.y == 10).color);

        effect.effectDistance = new Vector2(700, -700);
        // Each component is limited to 600 in size and keeps its sign.
        Assert.Equal(new Vector2(600, -600), effect.effectDistance);
    }

    [Fact]
    public void BreathingAndSpinFollowFrameTime()
    {
        var breath = new SceneObject("Breath").AddComponent<UIScale>();
        breath.speed = 1f;
        var spin = new SceneObject("Spin").AddComponent<UIRotate>();
        spin.transform.localEulerAngles = new Vector3(10, 20, 45);
        spin.mExcute = true;
        spin.speed = 90f;
        spin.left = true;

        // At speed 1 the scale loses 0.01 a frame, so after 11 frames it is near 0.89 and has
        // turned round to grow.
        for (int i = 0; i < 11; i++)
            _screen.Frame(0.01);
        Assert.True(breath.enlarge);
        Assert.InRange(breath.transform.localScale.x, 0.88f, 0.9f);
        int frames = 11;
        // Growing from about 0.89 to 1.1 takes some 21 more frames, hence 32 or 33 in all; the cap
        // of 40 keeps a scale that never turns from looping forever.
        while (breath.enlarge && frames < 40)
        {
            _screen.Frame(0.01);
            frames++;
        }
        Assert.InRange(frames, 32, 33);
        Assert.InRange(breath.transform.localScale.x, 1.099f, 1.111f);

        // 90 degrees a second from 0, rather than from the object's own 45, keeping x and y.
        Vector3 angles = spin.transform.localEulerAngles;
        Assert.Equal(10f, angles.x, 3);
        Assert.Equal(20f, angles.y, 3);
        Assert.Equal(0.9f * frames, angles.z, 2);
    }

    [Fact]
    public void RandomMoveDriftsByStepAndGoesHomeWhenDisabled()
    {
        // A fixed seed makes the drift the same on each run.
        EngineRandom.InitState(7);
        RectTransform rt = PointerScreen.Box(_screen.Root.transform, "Drift", 0, 0, 10, 10).rectTransform;
        // Placed before the component is added, since this is the home position it must return to.
        rt.localPosition = new Vector3(5, 5, 0);
        var move = rt.sceneObject.AddComponent<UIRandomMove>();
        move.Refresh = 100;

        for (int i = 0; i < 10; i++)
            _screen.Frame(0.01);
        // Only the distance is checked, as the direction is random: 2 units in ten frames, or 0.2
        // a frame.
        Assert.Equal(2f, (rt.localPosition - new Vector3(5, 5, 0)).magnitude, 3);

        for (int i = 0; i < 400; i++)
            _screen.Frame(0.01);
        // With Scale left off, even a long run may change only the position.
        Assert.Equal(Vector3.one, rt.localScale);
        Assert.False(Tweens.IsTweening(rt));

        move.enabled = false;
        Assert.Equal(new Vector3(5, 5, 0), rt.localPosition);

        move.Scale = true;
        move.enabled = true;
        // When the scaling begins is up to chance, so the loop waits for it, but for no more than
        // 1000 frames.
        for (int i = 0; i < 1000 && !move.isScaleing; i++)
            _screen.Frame(0.01);
        Assert.True(move.isScaleing);
        Assert.True(Tweens.IsTweening(rt));
    }
}
