using OrvEvent;

namespace Client.Script;

/// <summary>The dispatcher where network messages and the scripts' network listeners meet; lives for the process.</summary>
public sealed class NetEventDispatcher : EventDispatcher
{
    private static NetEventDispatcher? s_instance;

    public static NetEventDispatcher Instance => s_instance ??= new NetEventDispatcher();

    internal static void ResetForTests() => s_instance = null;
}
