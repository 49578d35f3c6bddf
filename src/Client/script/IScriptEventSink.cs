using Client.Foundation;

namespace Client.Script;

/// <summary>The host event sink: every numbered host event reaches the scripts' one handler through it.</summary>
public interface IScriptEventSink
{
    void Dispatch(object? a1, object? a2, object? a3);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6);

    void Dispatch(object? a1, object? a2, object? a3, object? a4);

    void Dispatch(object? a1, object? a2);

    void Dispatch(object? a1);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8, object? a9);

    /// <summary>A named network message: raised on the network event dispatcher with the code and the buffer.</summary>
    void OnNetMessage(string eventName, short code, ByteBuffer buffer);

    void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5);
}
