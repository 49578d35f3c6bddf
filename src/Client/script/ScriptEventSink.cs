using Client.Foundation;

namespace Client.Script;

/// <summary>The host event sink over the scripts' handler; network messages go to the network event dispatcher.</summary>
public sealed class ScriptEventSink : ScriptHandlerSink, IScriptEventSink
{
    public void OnNetMessage(string eventName, short code, ByteBuffer buffer) =>
        NetEventDispatcher.Instance.Dispatch(eventName, code, buffer);
}
