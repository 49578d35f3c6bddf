using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Engine;
using OrvEvent;
using OrvJson;
using OrvNet;

namespace Client.Script;

/// <summary>
/// The scripts' network facade: HTTP text posts to the game's web services, the named network events, and the
/// device's address. It holds no state of its own.
/// </summary>
public sealed class OrvNetCSToLua
{
    private static IScriptHttpClient Http => Client.App.AppServices.ScriptHttp;

    /// <summary>A POST without body.</summary>
    public static void HttpPosReq(string url, HttpResult? handler) => Http.Post(url ?? "", null, handler);

    /// <summary>A POST of the JSON object as a URL-encoded form body (key=value pairs joined by "&amp;").</summary>
    public static void HttpPosReqData(string url, string json, HttpResult? handler) =>
        Http.Post(url ?? "", FormText(json), handler);

    /// <summary>A POST with one form field per key of the JSON object.</summary>
    public static void HttpPosReqDataToPHP(string url, string json, HttpResult? handler) =>
        Http.PostFields(url ?? "", json ?? "", handler);

    public static void AddNetListener(string name, AppEventHandler? handler)
    {
        if (name != null && handler != null)
            NetEventDispatcher.Instance.AddListener(name, handler);
    }

    public static void RemoveNetListener(string name, AppEventHandler? handler)
    {
        if (name != null && handler != null)
            NetEventDispatcher.Instance.RemoveListener(name, handler);
    }

    public static void RemoveAllNetListener(string name)
    {
        if (name != null)
            NetEventDispatcher.Instance.Remove(name);
    }

    /// <summary>Raises the event with the values; its listeners run on a later frame.</summary>
    public static void DispatchNetEvent(string name, params object?[] args)
    {
        if (name != null)
            NetEventDispatcher.Instance.Dispatch(name, args ?? []);
    }

    public static string GetMyIpAddress() => GetIpAddress(0) ?? "";

    /// <summary>Does nothing.</summary>
    public static void Disconnect()
    {
    }

    /// <summary>
    /// The form text of a JSON object: each key and value text URL-encoded, as key=value, joined by "&amp;"; "" for an
    /// empty object. A text that is not a JSON object is an error.
    /// </summary>
    public static string FormText(string json)
    {
        if (json?.Trim() is ['{', .. var inner, '}'] && string.IsNullOrWhiteSpace(inner))
            return "";
        JsonData? data = string.IsNullOrEmpty(json) ? null : Json.ToObject(json);
        if (data?.GetKeys() is not List<string> keys)
            throw new ArgumentException("HttpPosReqData expects a JSON object text");
        var sb = new StringBuilder();
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0)
                sb.Append('&');
            sb.Append(WebUtility.UrlEncode(keys[i])).Append('=').Append(WebUtility.UrlEncode(data[keys[i]]?.ToString() ?? ""));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The first address of the family (0 IPv4, 1 IPv6) of the last interface that is up, is not a loopback and has
    /// one; "" when none has; none for IPv6 on a system without it.
    /// </summary>
    public static string? GetIpAddress(int family)
    {
        if (family == 1 && !Socket.OSSupportsIPv6)
            return null;
        AddressFamily wanted = family == 1 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        try
        {
            return PickAddress(NetworkInterface.GetAllNetworkInterfaces()
                .Select(n => (n.OperationalStatus, n.NetworkInterfaceType,
                    (IEnumerable<IPAddress>)n.GetIPProperties().UnicastAddresses.Select(u => u.Address).ToList())), wanted);
        }
        catch (NetworkInformationException e)
        {
            EngineLog.LogWarning("Network interfaces could not be read: " + e.Message);
            return "";
        }
    }

    /// <summary>The address choice over interfaces given as (status, kind, addresses), in the system's order.</summary>
    internal static string PickAddress(IEnumerable<(OperationalStatus Status, NetworkInterfaceType Kind, IEnumerable<IPAddress> Addresses)> interfaces,
        AddressFamily wanted)
    {
        string result = "";
        foreach (var (status, kind, addresses) in interfaces)
        {
            if (status != OperationalStatus.Up || kind == NetworkInterfaceType.Loopback)
                continue;
            IPAddress? first = addresses.FirstOrDefault(a => a.AddressFamily == wanted && !IPAddress.IsLoopback(a));
            if (first != null)
                result = first.ToString();
        }
        return result;
    }
}
