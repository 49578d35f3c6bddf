/*
 * Checks UILineRender, which drives a LineRenderer: the points of a circle, the scroll of the
 * texture offset with the engine clock, and the same type used from Lua. Each test builds a line
 * object, wraps it with UILineRender.Create and reads the result back from the LineRenderer or its
 * material. Create hides the line, and the scripted test relies on a repeated Create giving the
 * same wrapper.
 */
using Bindings;
using Engine;
using Engine.Rendering;
using LuaBinding;

namespace Client.Tests.UI;

/// <summary>The scrolling line decoration: its circle points, its texture scroll on the engine clock, and its script type.</summary>
[Collection("Engine")]
public sealed class LineDecorationTests : IDisposable
{
    private readonly UiScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static LineRenderer Line(string name)
    {
        var go = new SceneObject(name);
        var line = go.AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.Find("Unlit/Texture"));
        return line;
    }

    /// <summary>
    /// Rounding removes the tiny errors of sine and cosine, and adding 0 turns a negative zero into
    /// a plain one, which would otherwise print as "-0".
    /// </summary>
    private static string Points(LineRenderer line) => string.Join(" ", Enumerable.Range(0, line.positionCount)
        .Select(i => line.GetPosition(i)).Select(p => $"({Math.Round(p.x, 3) + 0:0.###},{Math.Round(p.y, 3) + 0:0.###},{Math.Round(p.z, 3) + 0:0.###})"));

    /// <summary>
    /// The last point repeats the first, so 5 points make four quarter turns and 3 points make two
    /// half turns. One point is just the start, and a count of zero gives an empty line.
    /// </summary>
    [Theory]
    [InlineData(5, 1f, "(0,-1,0) (1,0,0) (0,1,0) (-1,0,0) (0,-1,0)")]
    [InlineData(3, 2f, "(0,-2,0) (0,2,0) (0,-2,0)")]
    [InlineData(1, 1f, "(0,-1,0)")]
    [InlineData(0, 1f, "")]
    public void ACircleStartsBelowTheCentreRunsCounterClockwiseAndCloses(int count, float radius, string expected)
    {
        LineRenderer line = Line("circle");
        UILineRender render = UILineRender.Create(line.sceneObject);
        render.InitCricleData(Vector3.zero, radius, count);
        Assert.Equal(expected, Points(line));
        // The turn is kept between calls; after a whole circle the next one starts at the same place.
        render.InitCricleData(Vector3.zero, radius, count);
        Assert.Equal(expected, Points(line));
    }

    [Fact]
    public void TheTextureScrollsOneStepPerIntervalAtMostOncePerFrameAndStopsAtSpeedZero()
    {
        LineRenderer line = Line("scroll");
        Material shared = line.sharedMaterial!;
        UILineRender render = UILineRender.Create(line.sceneObject);
        Assert.False(line.enabled);
        Material own = line.material!;

        // Nothing moves after 0.02 s, and one step of 0.1 comes by 0.04 s. The 0.5 s frame spans
        // many intervals yet adds a single step, so a long stall doesn't make the texture jump.
        _scope.Frames(1, 0.02);
        Assert.Equal(0f, own.mainTextureOffset.x, 5);
        _scope.Frames(1, 0.02);
        Assert.Equal(0.1f, own.mainTextureOffset.x, 5);
        _scope.Frames(1, 0.5);
        Assert.Equal(0.2f, own.mainTextureOffset.x, 5);

        render.SetOffset(1f, 0.5f);
        render.SetTiling(2f, 3f);
        Assert.Equal(new Vector2(1f, 0.5f), own.mainTextureOffset);
        Assert.Equal(new Vector2(2f, 3f), own.mainTextureScale);
        // Scrolling goes on from the offset just set: x grows from 1 to 1.1 while y keeps its 0.5.
        _scope.Frames(1, 0.05);
        Assert.Equal(new Vector2(1.1f, 0.5f), own.mainTextureOffset);

        render.SetSpeed(0f);
        _scope.Frames(3, 0.05);
        Assert.Equal(1.1f, own.mainTextureOffset.x, 5);
        // The line scrolls its own copy of the material: the shared one stays where it was.
        Assert.NotSame(shared, own);
        Assert.Equal(Vector2.zero, shared.mainTextureOffset);
    }

    [Fact]
    public void ScriptsDrawLinesAndCirclesAndCreateFailsWithoutALineRenderer()
    {
        using var lua = new LuaState();
        LuaBindLists.Start(lua, null);
        LineRenderer line = Line("path");
        // Needs no variable, as the script finds it by name; it has no LineRenderer, so Create
        // must fail on it.
        new SceneObject("bare");
        // The pcalls turn the two expected failures, Create on "bare" and a direct constructor
        // call, into return values. The second Create runs after Dispose and must yield the very
        // same Lua object, which rawequal tests without any equality metamethod.
        object?[] r = lua.DoString("""
            local ok, e = pcall(function() return UILineRender.Create(Engine.SceneObject.Find('bare')) end)
            local newOk = pcall(function() return UILineRender() end)
            local l = UILineRender.Create(Engine.SceneObject.Find('path'))
            l:SetPositions({ Engine.Vector3(0, 0, 0), Engine.Vector3(3, 4, 0), Engine.Vector3(5, 0, 0) })
            l:SetWidth(2.5)
            l:SetOrderInLayer(7)
            l:ShowLineRender(true)
            l:SetSpeed(0.25)
            l:Dispose()
            local same = rawequal(l, UILineRender.Create(Engine.SceneObject.Find('path')))
            return ok, tostring(e), newOk, same
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("has no line renderer", (string)r[1]!);
        Assert.Equal(false, r[2]);
        Assert.Equal(true, r[3]);
        Assert.Equal("(0,0,0) (3,4,0) (5,0,0)", Points(line));
        Assert.Equal(2.5f, line.widthMultiplier);
        Assert.Equal(7, line.sortingOrder);
        // A second Create hides the line again, as the first did.
        Assert.False(line.enabled);

        // An empty table must clear the three points set before, not leave them standing.
        lua.DoString("UILineRender.Create(Engine.SceneObject.Find('path')):SetPositions({})");
        Assert.Equal(0, line.positionCount);
    }
}
