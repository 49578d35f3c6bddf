using System.Reflection;
using Bindings;
using Engine;
using LuaBinding;

namespace Client.Tests.Bindings;

public sealed class LuaBindListsTests
{
    [Fact]
    public void StartRunsTheListsInOrderThenTheCompletion()
    {
        using var state = new LuaState();
        Assert.Equal(new[] { 0, 1, 2, 3 }, LuaBindLists.All.Select(l => l.Order));
        bool done = false;
        LuaBindLists.Start(state, () => done = true);
        Assert.True(done);
    }

    [Fact]
    public void EngineValueKindsReachScriptsAsValueTables()
    {
        using var state = new LuaState();
        LuaBindLists.Start(state, null);
        state.DoString("function show(v, c) return v.x, v.z, getmetatable(v).__name, c.g, getmetatable(c).__name end");
        var r = state.GetFunction("show")!.Invoke(new Vector3(1.5f, 2, 3), new Color(0, 0.5f, 1, 1));
        Assert.Equal(new object?[] { 1.5, 3.0, "Vector3", 0.5, "Color" }, r);
    }

    [Fact]
    public void EveryListRegistersATypesAncestorsBeforeIt()
    {
        foreach (var list in LuaBindLists.All)
        {
            var targets = list.GetBindList()
                .Select(reg => reg.Method.DeclaringType?.GetCustomAttribute<LuaTypeAttribute>()?.Target)
                .OfType<Type>()
                .ToList();
            for (int i = 0; i < targets.Count; i++)
            {
                for (var b = targets[i].BaseType; b != null; b = b.BaseType)
                {
                    int at = targets.IndexOf(b);
                    Assert.True(at < i, $"{list.GetType().Name}: {b.Name} comes after {targets[i].Name}");
                }
            }
        }
    }
}
