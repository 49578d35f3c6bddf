namespace Engine.UI;

/// <summary>A control event with one argument (a toggle's state, a slider's value, an input field's text).</summary>
public class UIEvent<T0> : UIEventBase<Action<T0>>
{
    static readonly Action<Action<T0>, T0> s_call = static (listener, arg) => listener(arg);

    /// <summary>Calls every listener in order with <paramref name="arg0"/>.</summary>
    public void Invoke(T0 arg0) => InvokeAll(arg0, s_call);
}
