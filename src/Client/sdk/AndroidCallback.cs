using Sdk;

namespace Client.Sdk;

/// <summary>
/// The host application's Java callback interface ("interfaces.TestInterface") on the game's side: the plug-in calls
/// <c>Callback</c> with a text, or with a Java object whose "toString" text is taken, and <see cref="onCallback"/>
/// hears it on the plug-in's thread (whoever sets it moves the work to the main thread).
/// </summary>
public class AndroidCallback : AndroidJavaProxy
{
    public const string CallbackInterface = "interfaces.TestInterface";

    public AndroidCallback() : base(OrvShareScript.HostClassName(CallbackInterface))
    {
    }

    public Action<string>? onCallback;

    /// <summary>Called by the plug-in with a text.</summary>
    public virtual void Callback(string result) => onCallback?.Invoke(result);

    /// <summary>Called by the plug-in with a Java object: its "toString" text.</summary>
    public void Callback(AndroidJavaObject? result) => onCallback?.Invoke(result?.Call<string>("toString") ?? "");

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
