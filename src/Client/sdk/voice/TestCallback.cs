using Client.Sdk;
using Engine;

namespace YVoice;

/// <summary>The voice plug-in's callback object: built like <see cref="AndroidCallback"/>, and a text it hears is also logged.</summary>
public sealed class TestCallback : AndroidCallback
{
    /// <inheritdoc/>
    public override void Callback(string result)
    {
        EngineLog.Log(result);
        base.Callback(result);
    }
}
