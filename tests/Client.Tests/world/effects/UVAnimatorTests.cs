/*
 * Runs the animators on a manual clock and reads their progress from the materials they write to.
 * FrameOffset is checked first against fixed values; the sheet tests then rely on it, and Shown
 * searches it backwards to turn a texture offset into a frame number. Sheet builds its animator
 * inactive, so the settings are in place when it starts. Tween state is static and is reset both
 * before and after each test.
 */
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.World;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.Tests.World.Effects;

/// <summary>The texture-sheet, alpha-fade and dissolve-fade animators on the manual clock (frames of 0.05 s; the sheets run at 25 fps, one step a frame).</summary>
[Collection("Engine")]
public sealed class UVAnimatorTests : IDisposable
{
    private static readonly int MainTex = Shader.PropertyToID("_MainTex");
    private readonly AppScope _app = new();
    private readonly LogCapture _log = new();

    public UVAnimatorTests() => Tweens.ResetForTests();

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
        // Reset last, so that tweens touched while the scope is torn down do not reach the next
        // test.
        Tweens.ResetForTests();
    }

    /// <summary>
    /// Rounded because a quotient such as 0.35 / 0.05 can land just below a whole number, and a
    /// bare cast would then lose a frame.
    /// </summary>
    private void Seconds(double s) => _app.Frames((int)Math.Round(s / 0.05), 0.05);

    /// <summary>
    /// The values follow x = (frame % columns) / columns and y = 1 - (frame / columns) / rows, with
    /// integer division inside the brackets. Frame 7 of 2 columns and 8 rows gives 1 / 2 = 0.5 and
    /// 1 - 3 / 8 = 0.625. Frame 16 of a 4 by 4 sheet is not wrapped here, so y reaches 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 4, 0.75f, 1f)]
    [InlineData(4, 4, 4, 0f, 0.75f)]
    [InlineData(15, 4, 4, 0.75f, 0.25f)]
    [InlineData(16, 4, 4, 0f, 0f)]
    [InlineData(-1, 4, 4, -0.25f, 1f)] // a reversed sheet below 0: the row truncates toward zero
    [InlineData(-5, 4, 4, -0.25f, 1.25f)]
    [InlineData(7, 2, 8, 0.5f, 0.625f)] // more rows than columns
    [InlineData(5, 3, 1, 2f / 3f, 0f)]
    [InlineData(3, -4, 4, -0.75f, 1f)] // negative columns mirror the place in the row
    [InlineData(5, 4, -4, 0.25f, 1.25f)] // negative rows run the rows upwards
    public void AFrameGivesTheOffsetOfItsCell(int frame, int columns, int rows, float x, float y)
    {
        Vector2 offset = UVTextureAnimator.FrameOffset(frame, columns, rows);
        Assert.Equal(x, offset.x, 5);
        Assert.Equal(y, offset.y, 5);
    }

    private (UVTextureAnimator Animator, Material Own) Sheet(Action<UVTextureAnimator>? setUp = null)
    {
        var obj = new SceneObject("sheet");
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Unlit/Transparent"));
        var animator = obj.AddComponent<UVTextureAnimator>();
        animator.Fps = 25f;
        setUp?.Invoke(animator);
        obj.SetActive(true);
        // Read after activation; this is the renderer's own instance, separate from the shared
        // material assigned above.
        return (animator, renderer.material!);
    }

    // The frames the own material shows over the next steps (the first is the one shown now).
    private List<int> Shown(Material own, int steps, int columns = 4, int rows = 4)
    {
        var frames = new List<int>();
        for (int i = 0; i < steps; i++)
        {
            Vector2 o = own.GetTextureOffset(MainTex);
            // Tries frames -40 to 39, the negative ones for reversed sheets. In a 4 by 4 sheet
            // each of these has a different offset, so the match is unique; an offset that belongs
            // to none makes First throw.
            frames.Add(Enumerable.Range(-40, 80).First(f => UVTextureAnimator.FrameOffset(f, columns, rows) == o));
            // A frame of 0.05 s is longer than the 0.04 s of a step at 25 fps, so each pass moves
            // the sheet on by one.
            Seconds(0.05);
        }
        return frames;
    }

    [Fact]
    public void AFourByFourSheetStepsThroughItsCellsFromItsFirstRowsEndAndLoops()
    {
        (UVTextureAnimator animator, Material own) = Sheet();
        Assert.Equal(new Vector2(0.25f, 0.25f), own.GetTextureScale(MainTex));
        List<int> frames = Shown(own, 18);
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 0, 1, 2, 3, 4, 5], frames);
        Assert.True(animator.IsRunning);
    }

    [Fact]
    public void ASheetPlayedOnceStopsAfterItsCellCountOnItsLastStep()
    {
        (UVTextureAnimator animator, Material own) = Sheet(a => a.IsLoop = false);
        Seconds(1.5);
        // Frame 4 counts as the first of the 16 steps: 4 to 15 are twelve, 0 to 3 the other four,
        // so it ends on 3. The 1.5 s are 30 frames, enough to show that it does not go on.
        Assert.Equal((16, false, 3), (animator.FramesPlayed, animator.IsRunning, animator.FrameIndex));
        Assert.Equal(UVTextureAnimator.FrameOffset(3, 4, 4), own.GetTextureOffset(MainTex));
    }

    [Fact]
    public void AReversedSheetRunsOnBelowZero()
    {
        (_, Material own) = Sheet(a => a.IsReverse = true);
        // Going backwards there is no wrap from 0 to 15; the index simply turns negative.
        Assert.Equal([2, 1, 0, -1, -2], Shown(own, 5));
    }

    [Fact]
    public void SharedMaterialsShowFramesApartByTheOffsetAndTheOwnMaterialIsLeft()
    {
        Material[] shared = [.. Enumerable.Range(0, 3).Select(_ => new Material(Shader.Find("Unlit/Transparent")))];
        (_, Material own) = Sheet(a =>
        {
            a.AnimatedMaterialsNotInstance = shared;
            a.OffsetMat = 21; // taken modulo the 16 cells
        });
        // 21 % 16 = 5, so each material is five frames ahead of the one before: 4, 9, 14.
        int[] expected = [4, 9, 14];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector2(0.25f, 0.25f), shared[i].GetTextureScale(MainTex));
            Assert.Equal(UVTextureAnimator.FrameOffset(expected[i], 4, 4), shared[i].GetTextureOffset(MainTex));
        }
        Assert.Equal(Vector2.zero, own.GetTextureOffset(MainTex));
    }

    [Fact]
    public void ASheetStepsOnlyWhileACameraSeesIt()
    {
        (UVTextureAnimator animator, Material own) = Sheet();
        Seconds(0.1);
        animator.SendMessage("OnBecameInvisible");
        // Two frames pass before the index is noted, so a step already under way when the message
        // arrives is not mistaken for one taken while hidden.
        Seconds(0.1);
        int stopped = animator.FrameIndex;
        Seconds(0.5);
        Assert.Equal((stopped, false), (animator.FrameIndex, animator.IsRunning));
        animator.SendMessage("OnBecameVisible");
        Seconds(0.1);
        Assert.True(animator.IsRunning);
        // Two frames cannot take a 16-cell sheet all the way round, so a different index does
        // prove that it moved.
        Assert.NotEqual(stopped, animator.FrameIndex);
        Assert.Equal(UVTextureAnimator.FrameOffset(animator.FrameIndex, 4, 4), own.GetTextureOffset(MainTex));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    [InlineData(-2, 4)]
    public void ASheetWithoutCellsIsRefusedWithOneLogLine(int rows, int columns)
    {
        (UVTextureAnimator animator, Material own) = Sheet(a =>
        {
            a.Rows = rows;
            a.Columns = columns;
            a.IsRandomOffsetForInctance = true;
        });
        Seconds(0.5);
        // Enabling it again repeats the start-up check, yet the log must still hold a single line.
        animator.enabled = false;
        animator.enabled = true;
        Seconds(0.2);
        Assert.Equal((0, false), (animator.FramesPlayed, animator.IsRunning));
        Assert.Equal(Vector2.zero, own.GetTextureOffset(MainTex));
        Assert.Single(_log.Errors, e => e.Contains("UVTextureAnimator", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAlphaFadeHoldsThenFadesOutOverTheFadeInTime()
    {
        var obj = new SceneObject("glow");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Unlit/Transparent"));
        // Three different colour parts let the last assertion show that only alpha is changed.
        renderer.sharedMaterial.SetColor("_TintColor", new Color(0.2f, 0.4f, 0.6f, 0.8f));
        var fade = obj.AddComponent<UVAlphaFadeScript>();
        fade.FadeInDuration = 0.3f;
        fade.Duration = 1f;
        fade.FodeOutDuration = 2f;
        Material own = renderer.material!;
        float Alpha() => own.GetColor("_TintColor").a;

        Seconds(0.05);
        Assert.InRange(Alpha(), 0f, 0.5f);
        // Now at 0.4 s, past the 0.3 s fade-in. Alpha rises to a full 1, not to the 0.8 the tint
        // started with.
        Seconds(0.35);
        Assert.Equal(1f, Alpha());
        // This reaches 1.3 s, the end of fade-in plus hold (0.3 + 1), where alpha is still full.
        // The next 0.45 s lead to 1.75 s, beyond the end of the fade-out at 1.6 s.
        Seconds(0.9);
        Assert.Equal(1f, Alpha());
        // Out over 0.3 s, not the 2 s of the template's fade-out value.
        Seconds(0.45);
        Assert.Equal(0f, Alpha());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), own.GetColor("_TintColor"));
    }

    [Fact]
    public void TheDissolveFadeMovesOneUnitASecondInsideItsWindows()
    {
        var obj = new SceneObject("smoke");
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Diffuse"));
        var add = obj.AddComponent<DissolveAddScript>();
        add.FadeInDuration = 0.5f;
        add.Duration = 0.5f;
        add.FodeOutDuration = 0.5f;
        obj.SetActive(true);
        float Amount() => renderer.material!.GetFloat("_Amount");

        Seconds(0.5);
        // The amount equals the seconds spent fading, not a share of the window, so half a second
        // gives about 0.5. The upper bound leaves room for one extra frame of 0.05.
        Assert.InRange(Amount(), 0.5f, 0.56f);
        Seconds(0.45);
        float held = Amount();
        Assert.InRange(held, 0.5f, 0.56f);
        Seconds(0.5);
        // The hold ends at 1 s and the clock is now at 1.45 s, so about 0.45 is added. The amount
        // keeps rising in the second window; it does not return to 0.
        Assert.InRange(Amount(), held + 0.4f, held + 0.5f);
        Assert.Equal(add.Amount, Amount());
    }
}
