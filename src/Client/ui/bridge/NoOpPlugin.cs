/// <summary>The reserved plug-in: every operation does nothing; the callback is kept and never called.</summary>
public sealed class NoOpPlugin : IReservedPlugin
{
    /// <summary>The callback last given to <see cref="SetCallback"/>.</summary>
    public Action<int, int>? Callback { get; private set; }

    public void SetFlag(bool value)
    {
    }

    public void Run()
    {
    }

    public float GetValue() => 0f;

    public void SetValue(int value)
    {
    }

    public void SetEnabled(bool value)
    {
    }

    public void SetCallback(Action<int, int>? callback) => Callback = callback;

    public void SetText(string? text)
    {
    }

    public void SetVisible(bool value)
    {
    }

    public void Stop()
    {
    }
}
