/// <summary>A plug-in kind that nothing in the client calls; its creator hands out <see cref="NoOpPlugin"/>.</summary>
public interface IReservedPlugin
{
    void SetFlag(bool value);

    void Run();

    float GetValue();

    void SetValue(int value);

    void SetEnabled(bool value);

    void SetCallback(Action<int, int>? callback);

    void SetText(string? text);

    void SetVisible(bool value);

    void Stop();
}
