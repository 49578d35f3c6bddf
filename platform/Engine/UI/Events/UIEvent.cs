namespace Engine.UI;

/// <summary>A control event without arguments (a button's click).</summary>
public class UIEvent : UIEventBase<Action>
{
    static readonly Action<Action, byte> s_call = static (listener, _) => listener();

    /// <summary>Calls every listener in order.</summary>
    public void Invoke() => InvokeAll<byte>(0, s_call);
}
