using Engine;
using LuaBinding;

[assembly: LuaConverters(typeof(Bindings.LuaEngineValues))]

namespace Bindings;

/// <summary>The engine's vector, rotation and colour kinds as Lua value tables, for the wrappers and the adapters.</summary>
public static class LuaEngineValues
{
    public static Vector2 CheckVector2(IntPtr L, int idx)
    {
        LuaStack.CheckVector2(L, idx, out var x, out var y);
        return new Vector2(x, y);
    }

    public static Vector3 CheckVector3(IntPtr L, int idx)
    {
        LuaStack.CheckVector3(L, idx, out var x, out var y, out var z);
        return new Vector3(x, y, z);
    }

    public static Vector4 CheckVector4(IntPtr L, int idx)
    {
        LuaStack.CheckVector4(L, idx, out var x, out var y, out var z, out var w);
        return new Vector4(x, y, z, w);
    }

    public static Quaternion CheckQuaternion(IntPtr L, int idx)
    {
        LuaStack.CheckQuaternion(L, idx, out var x, out var y, out var z, out var w);
        return new Quaternion(x, y, z, w);
    }

    public static Color CheckColor(IntPtr L, int idx)
    {
        LuaStack.CheckColor(L, idx, out var r, out var g, out var b, out var a);
        return new Color(r, g, b, a);
    }

    public static void PushVector2(IntPtr L, Vector2 v) => LuaStack.PushVector2(L, v.x, v.y);

    public static void PushVector3(IntPtr L, Vector3 v) => LuaStack.PushVector3(L, v.x, v.y, v.z);

    public static void PushVector4(IntPtr L, Vector4 v) => LuaStack.PushVector4(L, v.x, v.y, v.z, v.w);

    public static void PushQuaternion(IntPtr L, Quaternion q) => LuaStack.PushQuaternion(L, q.x, q.y, q.z, q.w);

    public static void PushColor(IntPtr L, Color c) => LuaStack.PushColor(L, c.r, c.g, c.b, c.a);

    /// <summary>Lets any-value pushes (callback arguments, variable results) send these kinds as value tables.</summary>
    internal static void RegisterPushers()
    {
        LuaStack.RegisterValuePusher<Vector2>(PushVector2);
        LuaStack.RegisterValuePusher<Vector3>(PushVector3);
        LuaStack.RegisterValuePusher<Vector4>(PushVector4);
        LuaStack.RegisterValuePusher<Quaternion>(PushQuaternion);
        LuaStack.RegisterValuePusher<Color>(PushColor);
    }
}
