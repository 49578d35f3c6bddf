namespace Client.Script;

/// <summary>The SDK result sink over the scripts' handler.</summary>
public sealed class SdkScriptSink : ScriptHandlerSink, ISdkScriptSink
{
}
