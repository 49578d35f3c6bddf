using Client.App;
using Engine;

namespace Client.Script;

/// <summary>The host side the SDK agents call: platform values, and their results and notices as events 1000 and 1001.</summary>
public sealed class SdkHostAdapter : ISdkHost
{
    public const int ResultEvent = 1000;
    public const int NoticeEvent = 1001;

    public string GetDeviceId() => PlatformSetting.DeviceId;

    public string GetChannel() => PlatformSetting.Channel;

    public void SendSdkMessage(int a, int b, string text) => LuaCallMgr.Call(4, NoticeEvent, a, b, text);

    public void SendSdkResult(int a, int b, string text) => LuaCallMgr.Call(4, ResultEvent, a, b, text);

    /// <summary>The text of the built-in SDK configuration; "" when it is missing, not text, or fails to load.</summary>
    public string GetInternalSdkConfig()
    {
        try
        {
            if (BuiltinResources.Load(AppSetting.InternalSDKCfg) is TextAsset asset)
            {
                string text = asset.text;
                BuiltinResources.Unload(asset);
                return text;
            }
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
        }
        return "";
    }
}
