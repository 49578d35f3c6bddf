using System.Reflection;
using Bindings;
using Client.Tests.App;
using Engine;
using Engine.UI;
using LuaBinding;

namespace Client.Tests.Bindings;

/// <summary>
/// Scripts that reach a type of each registration list through every calling form: construct (or get from a scene
/// object), read a property, call a method, and subscribe a Lua function that the host then calls back.
/// </summary>
[Collection("Engine")]
public sealed class LuaListsReachTests : IDisposable
{
    private readonly AppScope _scope = new();
    private readonly LuaState _lua = new();
    private readonly List<string> _errors = new();

    public LuaListsReachTests()
    {
        EngineRuntime.ResetForTests();
        LuaBindLists.Start(_lua, null);
        _lua.ErrorLog = _errors.Add;
    }

    public void Dispose()
    {
        _lua.Dispose();
        EngineRuntime.ResetForTests();
        _scope.Dispose();
    }

    public static TheoryData<string, string, object?[]> Scripts => new()
    {
        // the engine list
        {
            "a camera: component, property, method",
            """
            local cam = Engine.SceneObject('eye'):AddComponent(Engine.Camera)
            cam.orthographic = true
            cam.depth = 3
            local ray = Engine.Ray(Engine.Vector3(1, 2, 3), Engine.Vector3.forward)
            return getmetatable(cam).__name, cam.orthographic, cam.depth, cam.clearFlags == Engine.CameraClearFlags.Skybox,
                   ray:GetPoint(2).z, ray.origin.y
            """,
            ["Engine.Camera", true, 3.0, true, 5.0, 2.0]
        },
        {
            "integer vectors and maths as host values and statics",
            """
            local v = Engine.Vector2Int(3, 4)
            local w = Engine.Vector3Int(1, 2, 3)
            return v.x + v.y, v.magnitude, w.z, Engine.Mathf.Clamp(7, 0, 5), Engine.Mathf.Approximately(1, 1.0000001),
                   Engine.KeyCode.Escape, Engine.TouchPhase.Ended
            """,
            [7.0, 5.0, 3.0, 5.0, true, 27.0, 3.0]
        },
        {
            "layer masks by name and bits",
            """
            local ui = Engine.LayerMask.NameToLayer('UI')
            return ui, Engine.LayerMask.LayerToName(ui), Engine.LayerMask.GetMask('Default', 'UI'), Engine.LayerMask.NameToLayer('none')
            """,
            [5.0, "UI", 33.0, -1.0]
        },
        // the engine UI list
        {
            "a button's click event calls its Lua listeners, once each, until removed",
            """
            local b = Engine.SceneObject('ok'):AddComponent(Engine.UI.Button)
            local n = 0
            local function f() n = n + 1 end
            b.onClick:AddListener(f)
            b.onClick:Invoke()
            b.onClick:RemoveListener(f)
            b.onClick:Invoke()
            return getmetatable(b).__name, b.interactable, n, b.onClick.listenerCount, b.gameObject.name
            """,
            ["Engine.UI.Button", true, 1.0, 0.0, "ok"]
        },
        {
            "a toggle and a slider pass their values to the listener",
            """
            local go = Engine.SceneObject('form')
            local t = go:AddComponent(Engine.UI.Toggle)
            local s = Engine.SceneObject('bar'):AddComponent(Engine.UI.Slider)
            local got = {}
            t.onValueChanged:AddListener(function(v) got[#got + 1] = v end)
            s.onValueChanged:AddListener(function(v) got[#got + 1] = v end)
            t.isOn = true
            s.maxValue = 10
            s.value = 2.5
            return got[1], got[2], t.isOn, s.normalizedValue
            """,
            [true, 2.5, true, 0.25]
        },
        {
            "pointer event data is made, read and written",
            """
            local d = Engine.UI.PointerEventData(nil)
            d.position = Engine.Vector2(4, 5)
            d.button = Engine.UI.PointerEventData.InputButton.Right
            d:Use()
            return d.position.y, d.button, d.used, Engine.UI.Image.FillMethod.Radial360
            """,
            [5.0, 1.0, true, 4.0]
        },
        // the app list
        {
            "the loading view's facade answers without a view",
            "return LoadingExtend.IsActive(), type(LoadingExtend()), type(OrvGameLaucher.Run)",
            [false, "userdata", "function"]
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void AScriptReachesATypeOfEachList(string what, string chunk, object?[] expected)
    {
        Assert.True(chunk.Length > 0, what);
        var r = _lua.DoString(chunk);
        Assert.Equal(expected, r.Select(v => v is double d ? Math.Round(d, 5) : v).ToArray());
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("Engine.Input.source = nil", "can not find source")]
    [InlineData("return Engine.SceneManager.RegisterScene", "Can not find RegisterScene")]
    [InlineData("return Engine.Shader.Register", "Can not find Register")]
    [InlineData("Engine.SceneObject.Find = print", "can not find Find")]
    [InlineData("return Engine.UI.Button()", "Can't new this object")]
    [InlineData("Engine.SceneObject('b'):AddComponent(Engine.UI.Button).onClick:AddListener({'=+', function() end})", "expect valid Delegate")]
    public void ThePlatformsWiringStaysOutOfScriptsReach(string chunk, string text)
    {
        var r = _lua.DoString("local ok, e = pcall(function() " + chunk + " end) return ok, e");
        Assert.Equal(false, r[0]);
        Assert.EndsWith(text, (string)r[1]!);
    }

    [Fact]
    public void AnInputFieldsCharacterCheckSetByAScriptRunsInLua()
    {
        var field = (InputField)_lua.DoString("""
            local f = Engine.SceneObject('name'):AddComponent(Engine.UI.InputField)
            f.onValidateInput = function(text, pos, ch) return #text == pos and ch - 32 or 0 end
            return f
            """)[0]!;
        Assert.Equal(('C', '\0'), (field.onValidateInput!("ab", 2, 'c'), field.onValidateInput("ab", 1, 'c')));
    }

    /// <summary>A host callback of type <typeparamref name="T"/> made from the Lua function the expression gives.</summary>
    private T Callback<T>(string function) where T : Delegate
    {
        _lua.DoString("probe = " + function);
        using var f = _lua.GetFunction("probe")!;
        IntPtr L = f.BeginPCall(out int e);
        try
        {
            return LuaStack.CheckCallback<T>(L, e + 1)!;
        }
        finally
        {
            f.EndPCall(e);
        }
    }

    private object? Global(string name) => _lua.DoString("return " + name)[0];

    public static TheoryData<string, Func<LuaListsReachTests, object?>, object?> HostCalls => new()
    {
        {
            "a tween's 3-vector getter answers a value table",
            t => t.Callback<Func<Vector3>>("function() return Engine.Vector3(1, 2, 3) end")(),
            new Vector3(1, 2, 3)
        },
        {
            "a tween's colour setter receives a value table",
            t =>
            {
                t.Callback<Action<Color>>("function(c) seen = c.g end")(new Color(0, 0.5f, 1, 1));
                return t.Global("seen");
            },
            0.5
        },
        {
            "a tween's rectangle getter answers a host value",
            t => t.Callback<Func<Rect>>("function() return Engine.Rect(1, 2, 3, 4) end")(),
            new Rect(1, 2, 3, 4)
        },
        {
            "an ease function takes four numbers and answers one",
            t => t.Callback<Func<float, float, float, float, float>>("function(time, d, a, p) return time / d + a + p end")(1, 4, 0.5f, 0.25f),
            1f
        },
        {
            "a string getter reads a number's text",
            t => t.Callback<Func<string>>("function() return 12 end")(),
            "12"
        },
        {
            "a log-kind predicate gets the kind as its integer and any value",
            t => t.Callback<Func<LogType, object, bool>>("function(k, v) return k == Engine.LogType.Error and v == 'x' end")(LogType.Error, "x"),
            true
        },
        {
            "an event-system dispatch gets the handler and the event data as host objects",
            t =>
            {
                var button = new SceneObject("b").AddComponent<Button>();
                t.Callback<ExecuteEvents.EventFunction<IPointerClickHandler>>(
                    "function(h, d) seen = getmetatable(h).__name .. ' ' .. h.gameObject.name .. ' ' .. tostring(d.used) end")(button, new BaseEventData(null));
                return t.Global("seen");
            },
            "Engine.UI.Button b false"
        },
        {
            "a list sort by a Lua comparison of 3-vectors",
            t =>
            {
                var list = new List<Vector3> { new(3, 0, 0), new(1, 0, 0), new(2, 0, 0) };
                list.Sort(t.Callback<Comparison<Vector3>>("function(a, b) return a.x < b.x and -1 or (a.x > b.x and 1 or 0) end"));
                return string.Join(",", list.Select(v => v.x));
            },
            "1,2,3"
        },
    };

    [Theory]
    [MemberData(nameof(HostCalls))]
    public void AdaptersCarryTheHostsArgumentsAndResults(string what, Func<LuaListsReachTests, object?> call, object? expected)
    {
        Assert.True(what.Length > 0);
        Assert.Equal(expected, call(this));
        Assert.Empty(_errors);
    }

    [Fact]
    public void EveryCallbackTypeThatARegisteredMemberTakesHasAnAdapter()
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance;
        var adapters = typeof(LuaDelegation).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(m => m.GetParameters() is { Length: > 0 } p && p[0].ParameterType == typeof(LuaFunction))
            .Select(m => (m.ReturnType, Parameters: m.GetParameters().Skip(1).Select(p => p.ParameterType).ToArray()))
            .ToList();
        bool HasAdapter(Type d)
        {
            var invoke = d.GetMethod("Invoke")!;
            var want = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
            return adapters.Any(a => a.ReturnType == invoke.ReturnType && a.Parameters.SequenceEqual(want));
        }

        var missing = new SortedSet<string>();
        foreach (var wrapper in typeof(LuaDelegation).Assembly.GetTypes())
        {
            if (wrapper.GetCustomAttribute<LuaTypeAttribute>() is not { } decl)
                continue;
            var members = decl.Target.GetMembers(Public | (decl.Members == null ? BindingFlags.DeclaredOnly : 0))
                .Where(m => (decl.Members == null || decl.Members.Contains(m.Name)) && decl.Exclude?.Contains(m.Name) != true);
            foreach (var m in members)
            {
                var types = m switch
                {
                    MethodInfo method when !method.IsSpecialName => method.GetParameters().Select(p => p.ParameterType),
                    PropertyInfo { SetMethod.IsPublic: true } property => [property.PropertyType],
                    FieldInfo { IsInitOnly: false } field => [field.FieldType],
                    _ => [],
                };
                foreach (var t in types.Where(t => typeof(Delegate).IsAssignableFrom(t) && !t.ContainsGenericParameters && !HasAdapter(t)))
                    missing.Add(decl.Path + "." + m.Name + ": " + t);
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void AComparisonThatAnswersNothingFailsTheSortAndLeavesTheStackAsItWas()
    {
        var compare = Callback<Comparison<int>>("function(a, b) end");
        int top = LuaStack.ArgCount(_lua.MainState);
        var e = Assert.Throws<InvalidOperationException>(() => new List<int> { 2, 1 }.Sort(compare));
        Assert.IsType<LuaArgumentException>(e.InnerException);
        Assert.Equal(top, LuaStack.ArgCount(_lua.MainState));
    }

    [Fact]
    public void AListenerThatRaisesIsLoggedOnceAndTheEventKeepsWorking()
    {
        var r = _lua.DoString("""
            local b = Engine.SceneObject('ok'):AddComponent(Engine.UI.Button)
            local n = 0
            b.onClick:AddListener(function() n = n + 1 if n == 1 then error('first click fails') end end)
            b.onClick:Invoke()
            b.onClick:Invoke()
            return n
            """);
        Assert.Equal(2.0, r[0]);
        Assert.Single(_errors);
        Assert.Contains("first click fails", _errors[0]);
        Assert.Contains("stack traceback", _errors[0]);
    }
}
