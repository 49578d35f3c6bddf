/*
 * Runs Lua chunks against the engine bindings and compares the returned values with what the host
 * engine should give. Every test gets a new Lua state with the lists bound and a reset engine
 * runtime, because xUnit constructs the class anew per test. Run executes a chunk and returns its
 * results, while ErrorOf runs one under pcall and returns the error text. Engine objects reach
 * scripts as references named like Engine.Transform, whereas vectors and colours are value tables
 * that a script may change without touching the host. Lua numbers come back as doubles, which is
 * why counts are compared with 1.0.
 */
using Bindings;
using Client.Tests.Foundation;
using Engine;
using LuaBinding;

namespace Client.Tests.Bindings;

/// <summary>The engine list driven from Lua chunks: scene graph, component look-ups by type table, value kinds, services.</summary>
[Collection("Engine")]
public sealed class LuaEngineListTests : IDisposable
{
    private readonly LuaState _lua = new();

    /// <summary>
    /// The runtime is static and shared by the collection, so it is reset here and again in
    /// Dispose; otherwise objects such as 'root' could be found by name in a later test.
    /// </summary>
    public LuaEngineListTests()
    {
        EngineRuntime.ResetForTests();
        LuaBindLists.Start(_lua, null);
    }

    public void Dispose()
    {
        _lua.Dispose();
        EngineRuntime.ResetForTests();
    }

    private object?[] Run(string chunk) => _lua.DoString(chunk);

    /// <summary>
    /// Gives null when the chunk succeeds, otherwise the error as text. The chunk becomes the body
    /// of a Lua function, so it may contain its own return.
    /// </summary>
    private string? ErrorOf(string chunk) =>
        (string?)Run("local ok, e = pcall(function() " + chunk + " end) if ok then return nil end return tostring(e)")[0];

    [Fact]
    public void SceneObjectsAreMadeAndSearchedForComponentsByTypeTable()
    {
        // The type tables, such as E.Behaviour, take the place of generic arguments. Equality must
        // hold between separate look-ups of one host object, for example GetComponent(E.Transform)
        // and go.transform.
        var r = Run("""
            local E = Engine
            local go = E.SceneObject('hero')
            local b = go:AddComponent(E.Behaviour)
            local t = go:GetComponent(E.Transform)
            return go.name, t == go.transform, b.gameObject == go, go:GetComponent(E.Behaviour) == b,
                   b.enabled, b.isActiveAndEnabled, getmetatable(b).__name, getmetatable(t).__name, t.sceneObject.name
            """);
        Assert.Equal(new object?[] { "hero", true, true, true, true, true, "Engine.Behaviour", "Engine.Transform", "hero" }, r);
    }

    [Fact]
    public void TheHierarchyIsBuiltAndWalkedThroughTransforms()
    {
        // SetParent with false keeps the local position, and the root moves afterwards, so the
        // child's world x is 10 + 1 = 11. GetChild counts from zero, as on the host.
        var r = Run("""
            local E = Engine
            local root = E.SceneObject('root')
            local child = E.SceneObject('child')
            child.transform:SetParent(root.transform, false)
            child.transform.localPosition = E.Vector3(1, 2, 3)
            root.transform.position = E.Vector3(10, 0, 0)
            local found = root.transform:Find('child')
            return root.transform.childCount, found == child.transform, child.transform.position.x,
                   root.transform:GetChild(0).sceneObject.name, child.transform.parent == root.transform,
                   E.SceneObject.Find('child') == child
            """);
        Assert.Equal(new object?[] { 1.0, true, 11.0, "child", true, true }, r);
    }

    [Fact]
    public void NilForTheOptionalParentMakesARootObjectAndTypeTablesStillAddComponents()
    {
        // The second constructor argument selects the meaning: nil or a transform is a parent, a
        // type table is a component to add. With nil the object has no parent and lands in the
        // same scene as other roots.
        var r = Run("""
            local E = Engine
            local root = E.SceneObject('root')
            local a = E.SceneObject('a', nil)
            local b = E.SceneObject('b', root.transform)
            local c = E.SceneObject('c', E.Camera)
            return a.transform.parent == nil, a.scene.name == root.scene.name, b.transform.parent == root.transform,
                   c:GetComponent(E.Camera) ~= nil
            """);
        Assert.Equal(new object?[] { true, true, true, true }, r);
    }

    [Fact]
    public void DestroyedObjectsReachScriptsAsNil()
    {
        // Both names are Lua globals on purpose, so the references outlive this chunk and can be
        // tried after the object is destroyed in the next.
        Run("go = Engine.SceneObject('gone') b = go:AddComponent(Engine.Behaviour)");
        Run("Engine.SceneObject.DestroyImmediate(go)");
        // The destroyed component itself answers no member any more; what it would have given is gone too.
        var r = Run("return Engine.SceneObject.Find('gone') == nil, select(2, pcall(function() return b.gameObject end))");
        Assert.Equal(new object?[] { true, LuaStack.DestroyedSelfMessage }, r);
    }

    /// <summary>
    /// The rows cover a type without a constructor, a wrong argument kind, an unknown member and
    /// two writes to read-only properties.
    /// </summary>
    [Theory]
    [InlineData("return Engine.Transform()", "Can't new this object")]
    [InlineData("return Engine.SceneObject('a'):GetComponent(5)", "arg 2 is not type of Type")]
    [InlineData("return Engine.SceneObject('a').nope", "Can not find nope")]
    [InlineData("Engine.Application.persistentDataPath = '/tmp/elsewhere'", "property persistentDataPath is read only")]
    [InlineData("Engine.Time.frameCount = 3", "property frameCount is read only")]
    public void MisuseRaisesTheRuntimesErrors(string chunk, string text)
    {
        // Comparing the end of the message lets a position prefix stand in front of it.
        Assert.EndsWith(text, ErrorOf(chunk));
    }

    [Fact]
    public void VectorsAreMadeAndComputedFromLua()
    {
        // Changing u must not change the constant: V3.up.y is read again later and is still 1. The
        // comparison with 3.000001 shows that equality allows a small tolerance, and V3(1, 2)
        // shows that a missing z counts as 0.
        var r = Run("""
            local V3 = Engine.Vector3
            local a, b = V3(1, 2, 3), V3(4, 5, 6)
            local s = a + b
            local d = (b - a) * 2
            local n = V3(3, 0, 4)
            local u = V3.up
            u.y = 7
            return s.x, s.z, d.y, (2 * a).z, (-a).x, n.magnitude, n.normalized.z, V3.Dot(a, b), V3.Cross(V3.right, V3.up).z,
                   math.abs(V3.Distance(a, b) - math.sqrt(27)) < 1e-5, a == V3(1, 2, 3.000001), tostring(V3(1, 0.5, -2)), V3.up.y,
                   V3.Lerp(a, b, 0.5).x, V3(1, 2).z
            """);
        // Worked values: a + b is (5, 7, 9), (b - a) * 2 is (6, 6, 6), the length of (3, 0, 4) is
        // 5 and so its normalized z is 0.8, and the dot product is 4 + 10 + 18 = 32. Rounding
        // hides floating-point residue.
        Assert.Equal(new object?[] { 5.0, 9.0, 6.0, 6.0, -1.0, 5.0, 0.8, 32.0, 1.0, true, true, "(1, 0.5, -2)", 1.0, 2.5, 0.0 },
            r.Select(v => v is double d ? Math.Round(d, 5) : v).ToArray());
    }

    [Fact]
    public void RotationsAndColoursComputeFromLua()
    {
        // A turn of 90 degrees about y takes forward, (0, 0, 1), to (1, 0, 0). The lerp from black
        // to white at 0.25 gives r = 0.25 but a = 1, since both ends are opaque.
        var r = Run("""
            local Q, V3, C = Engine.Quaternion, Engine.Vector3, Engine.Color
            local q = Q.Euler(0, 90, 0)
            local v = q * V3.forward
            local e = q.eulerAngles
            local back = Q.Euler(e.x, e.y, e.z)
            local c = C.Lerp(C.black, C.white, 0.25)
            local m = C(0.5, 0.5, 0.5, 1) * 2
            return v.x, v.z, e.y, back == q, (q * Q.Inverse(q)) == Q.identity, c.r, c.a, m.g, C.red == C(1, 0, 0, 1),
                   tostring(C.clear), C.white.grayscale
            """);
        // Rounding to four places removes the tiny remainders that trigonometry leaves, such as a
        // v.z that is not quite 0.
        Assert.Equal(new object?[] { 1.0, 0.0, 90.0, true, true, 0.25, 1.0, 1.0, true, "RGBA(0, 0, 0, 0)", 1.0 },
            r.Select(v => v is double d ? Math.Round(d, 4) : v).ToArray());
    }

    [Fact]
    public void TransformsTakeAndGiveValueTables()
    {
        var go = new SceneObject("turner");
        // Rotate is called in two forms, axis with angle and three Euler numbers, so the binding
        // must pick the overload from the arguments. The turns add up to 90 + 45 = 135 degrees.
        Run("""
            function turn(t)
              t:Rotate(Engine.Vector3.up, 90)
              t:Rotate(0, 45, 0)
              t.localScale = Engine.Vector3(2, 2, 2)
              return getmetatable(t.forward).__name, t.eulerAngles.y
            end
            """);
        // The host transform goes in as an argument, and the changes are then read on the host as
        // well as from the script's results.
        var r = _lua.GetFunction("turn")!.Invoke(go.transform);
        Assert.Equal(2f, go.transform.localScale.x);
        Assert.Equal(135f, go.transform.eulerAngles.y, 3);
        Assert.Equal("Vector3", r[0]);
        Assert.Equal(135.0, Math.Round((double)r[1]!, 3));
    }

    [Fact]
    public void UIRectanglesAreTransformsWithAnchorsAndSizes()
    {
        // The child stretches over its parent, so its height is 100 - 20 = 80. Its width would be
        // 200 - 20 = 180, but SetSizeWithCurrentAnchors runs last and makes it 50. Enum members
        // arrive as numbers, so Axis.Vertical is 1.
        var r = Run("""
            local E = Engine
            local parent = E.SceneObject('panel'):AddComponent(E.RectTransform)
            local child = E.SceneObject('button'):AddComponent(E.RectTransform)
            child:SetParent(parent, false)
            parent.sizeDelta = E.Vector2(200, 100)
            child.anchorMin = E.Vector2(0, 0)
            child.anchorMax = E.Vector2(1, 1)
            child.sizeDelta = E.Vector2(-20, -20)
            child:SetSizeWithCurrentAnchors(E.RectTransform.Axis.Horizontal, 50)
            local rect = child.rect
            return getmetatable(child).__name, child.gameObject.name, child.parent == parent, rect.width, rect.height,
                   child:GetComponent(E.RectTransform) == child, E.RectTransform.Axis.Vertical
            """);
        Assert.Equal(new object?[] { "Engine.RectTransform", "button", true, 50.0, 80.0, true, 1.0 }, r);
    }

    [Fact]
    public void RectsAreHostValuesWithTheirMembers()
    {
        // Setting x moves the rectangle without resizing it: it then spans 5 to 15 by 0 to 20, so
        // xMax is 15, center.y is 10, and it overlaps b between x 5 and 6.
        var r = Run("""
            local R, V2 = Engine.Rect, Engine.Vector2
            local a = R(0, 0, 10, 20)
            a.x = 5
            local b = R.MinMaxRect(0, 0, 6, 6)
            return a.xMax, a.center.y, a:Contains(V2(6, 1)), a:Overlaps(b), getmetatable(a).__name
            """);
        Assert.Equal(new object?[] { 15.0, 10.0, true, true, "Engine.Rect" }, r);
    }

    [Fact]
    public void TimeScreenSettingsAndTheLogAreReachable()
    {
        var clock = new ManualClock();
        EngineLoop.Clock = clock;
        // The manual clock moves before the single Step, so one frame is counted and frameCount
        // reads 1.
        clock.Advance(0.5);
        EngineLoop.Step();
        Screen.ReportSize(800, 600);
        // Settings land in a folder of the test's own, saved before it goes so nothing is left to write later.
        using var temp = new TempFolder();
        string persistent = Application.persistentDataPath;
        Application.persistentDataPath = temp["persist"];
        var logged = new List<(string, LogType)>();
        EngineLog.MessageReceived += (m, _, t) => logged.Add((m, t));
        // The results are gathered into out before the keys are deleted, so the clean-up cannot
        // alter them. The missing key returns the given default, 9, and LogType.Warning arrives as
        // the number 2.
        var r = Run("""
            local E = Engine
            E.StoredSettings.SetString('lua.engine.list.key', 'v1')
            E.StoredSettings.SetInt('lua.engine.list.n', 3)
            E.EngineLog.Log('hello ' .. E.Screen.width)
            E.EngineLog.LogWarning('careful')
            local out = { E.Time.frameCount, E.Screen.height, E.StoredSettings.GetString('lua.engine.list.key'),
              E.StoredSettings.GetInt('lua.engine.list.n'), E.StoredSettings.GetInt('lua.engine.list.missing', 9),
              E.StoredSettings.HasKey('lua.engine.list.key'), E.LogType.Warning, type(E.Application.persistentDataPath) }
            E.StoredSettings.DeleteKey('lua.engine.list.key')
            E.StoredSettings.DeleteKey('lua.engine.list.n')
            return table.unpack(out)
            """);
        StoredSettings.Save();
        // The former path is back in place before the using declaration removes the temporary
        // folder at the end of the method.
        Application.persistentDataPath = persistent;
        Assert.Equal(new object?[] { 1.0, 600.0, "v1", 3.0, 9.0, true, 2.0, "string" }, r);
        Assert.Contains(("hello 800", LogType.Log), logged);
        Assert.Contains(("careful", LogType.Warning), logged);
    }
}
