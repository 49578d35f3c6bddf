namespace OrvEvent;

/// <summary>The application-wide event dispatcher, created on first use.</summary>
public sealed class GlobalEventDispatcher : EventDispatcher
{
    private static GlobalEventDispatcher? s_instance;

    public static GlobalEventDispatcher Instance => s_instance ??= new GlobalEventDispatcher();

    /// <summary>Drops the dispatcher and its listeners.</summary>
    public static void Release() => s_instance = null;
}
