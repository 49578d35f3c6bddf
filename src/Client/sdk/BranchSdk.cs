using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Client.Script;
using Engine;
using Sdk;

namespace Client.Sdk;

/// <summary>The Branch attribution service's stand-in: its operations do nothing and its callback data stays "".</summary>
public static class BranchSdk
{
    public static string branchCallBackData = "";

    public static void Init(SceneObject? go)
    {
    }

    public static void TriggerLogEvent(string? eventName, string?[]? keys, string?[]? values)
    {
    }

    public static void OnBtn_SendBuyEvent()
    {
    }

    public static void OnBtn_SendComplexEvent()
    {
    }

    public static string GetBranchCallBackData() => branchCallBackData;
}
