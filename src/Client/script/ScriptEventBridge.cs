using Client.Foundation;

namespace Client.Script;

/// <summary>The static front the whole host sends its numbered events through; without a sink they are dropped.</summary>
public static class ScriptEventBridge
{
    private static IScriptEventSink? s_sink;

    /// <summary>The installed sink, or none.</summary>
    public static IScriptEventSink? Sink => s_sink;

    /// <summary>Installs the sink only when none is installed (the first one stays).</summary>
    public static void Register(IScriptEventSink sink) => s_sink ??= sink;

    /// <summary>Removes the installed sink.</summary>
    public static void Release() => s_sink = null;

    public static void Notify(object? a1) => s_sink?.Dispatch(a1);

    public static void Notify(object? a1, object? a2) => s_sink?.Dispatch(a1, a2);

    public static void Notify(object? a1, object? a2, object? a3) => s_sink?.Dispatch(a1, a2, a3);

    public static void Notify(object? a1, object? a2, object? a3, object? a4) => s_sink?.Dispatch(a1, a2, a3, a4);

    public static void Notify(object? a1, object? a2, object? a3, object? a4, object? a5) =>
        s_sink?.Dispatch(a1, a2, a3, a4, a5);

    public static void Notify(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6) =>
        s_sink?.Dispatch(a1, a2, a3, a4, a5, a6);

    public static void Notify(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7) =>
        s_sink?.Dispatch(a1, a2, a3, a4, a5, a6, a7);

    public static void Notify(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7,
        object? a8) => s_sink?.Dispatch(a1, a2, a3, a4, a5, a6, a7, a8);

    public static void Notify(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7,
        object? a8, object? a9) => s_sink?.Dispatch(a1, a2, a3, a4, a5, a6, a7, a8, a9);

    /// <summary>The values of an array, 1 to 9 of them, as the overload of that count; other counts are dropped.</summary>
    public static void NotifyValues(object?[] values)
    {
        object? V(int i) => i < values.Length ? values[i] : null;
        switch (values.Length)
        {
            case 1: Notify(V(0)); break;
            case 2: Notify(V(0), V(1)); break;
            case 3: Notify(V(0), V(1), V(2)); break;
            case 4: Notify(V(0), V(1), V(2), V(3)); break;
            case 5: Notify(V(0), V(1), V(2), V(3), V(4)); break;
            case 6: Notify(V(0), V(1), V(2), V(3), V(4), V(5)); break;
            case 7: Notify(V(0), V(1), V(2), V(3), V(4), V(5), V(6)); break;
            case 8: Notify(V(0), V(1), V(2), V(3), V(4), V(5), V(6), V(7)); break;
            case 9: Notify(V(0), V(1), V(2), V(3), V(4), V(5), V(6), V(7), V(8)); break;
        }
    }

    public static void OnNetMessage(string eventName, short code, ByteBuffer buffer) =>
        s_sink?.OnNetMessage(eventName, code, buffer);
}
