namespace Client.Script;

/// <summary>The sink the platform SDK bridges report their results through; the first value is the event id.</summary>
public interface ISdkScriptSink
{
    void Dispatch(object? a1);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8);

    void Dispatch(object? a1, object? a2);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5);

    void Dispatch(object? a1, object? a2, object? a3);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7);

    void Dispatch(object? a1, object? a2, object? a3, object? a4);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8, object? a9);
}
