using LuaBinding;
using OrvEvent;

namespace Bindings;

/// <summary>The event record for scripts at "OrvEvent.TriggerEventArgs": name, values and the value by index.</summary>
[LuaType(typeof(TriggerEventArgs), "OrvEvent.TriggerEventArgs",
    Members = ["GetData", "Data", "Length", "EventName"], ReadOnly = ["Data", "EventName"])]
public static partial class Lua_OrvEvent_TriggerEventArgs
{
}
