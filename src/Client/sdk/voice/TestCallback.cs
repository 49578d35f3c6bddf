using Engine;
using Sdk;

namespace YVoice;

/// <summary>
/// The Java plug-in's callback object (interface "TestInterface" of the host application): a text is logged and
/// handed to <see cref="onCallback"/>; a Java object hands over its "toString" text unlogged. The plug-in calls it
/// on its own thread; whoever set <see cref="onCallback"/> moves the work to the main thread.
/// </summary>
public sealed class TestCallback : AndroidJavaProxy
{
    public const string CallbackInterface = "TestInterface";

    public TestCallback() : base(Client.Sdk.OrvShareScript.HostClassName(CallbackInterface))
    {
    }

    public Action<string>? onCallback;

    /// <summary>Called by the plug-in with a text.</summary>
    public void Callback(string text)
    {
        EngineLog.Log(text);
        onCallback?.Invoke(text);
    }

    /// <summary>Called by the plug-in with a Java object.</summary>
    public void Callback(AndroidJavaObject? value) => onCallback?.Invoke(value?.Call<string>("toString") ?? "");

    /// <inheritdoc/>
    public override object? Invoke(string methodName, object?[] args)
    {
        if (methodName == nameof(Callback) && args.Length == 1)
        {
            if (args[0] is AndroidJavaObject o)
                Callback(o);
            else
                Callback(args[0] as string ?? "");
            return null;
        }
        return base.Invoke(methodName, args);
    }
}
