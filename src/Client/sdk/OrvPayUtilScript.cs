using Client.Foundation;
using Engine;

namespace Client.Sdk;

/// <summary>
/// The pay bridge on "SDKobj": the scripts' purchase calls go to the store purchase controller on "_App", the
/// product list comes back as JSON text, and the iPhone build's store layer delivers its content message here.
/// Store messages are logged by length only: they may carry receipts.
/// </summary>
public sealed class OrvPayUtilScript : BaseSDKUtil
{
    /// <summary>The event of the iPhone store layer's content message.</summary>
    public const int ContentEvent = 928;

    private static OrvPayUtilScript? s_instance;
    private static RYLIAPPurchase? s_purchase;
    private static bool s_initialised;

    /// <summary>The bridge, set up on first use (outside play mode: null).</summary>
    public static OrvPayUtilScript? Instance
    {
        get
        {
            Init();
            return s_instance;
        }
    }

    /// <summary>The purchase controller, once set up.</summary>
    public static RYLIAPPurchase? Purchase => s_purchase;

    /// <summary>Once: the bridge onto "SDKobj" (made when missing), then the purchase controller.</summary>
    public static void Init()
    {
        if (s_initialised || !Application.isPlaying)
            return;
        s_initialised = true;
        SceneObject go = SceneObject.Find(OrvShareScript.ObjectName) ?? new SceneObject(OrvShareScript.ObjectName);
        DontDestroyOnLoad(go);
        s_instance = go.AddComponent<OrvPayUtilScript>();
        InitIAPPurchase();
    }

    /// <summary>Adds the purchase controller to "_App" (made when missing, as in a test) and keeps it.</summary>
    public static void InitIAPPurchase()
    {
        SceneObject app = SceneObject.Find(Client.App.LoadingSceneNames.App) ?? new SceneObject(Client.App.LoadingSceneNames.App);
        s_purchase = app.AddComponent<RYLIAPPurchase>();
    }

    public override void Initialize() => Init();

    public override void BuyDiamondInApp(string? url)
    {
        Init();
        EngineLog.Log("准备充值");
        s_purchase?.PurchaseButtonClick(url);
    }

    public override void BuyDiamondByStore(string? commodityID) => Init();

    public override void OpenApp(string? url) => Init();

    public override void OpenApp(string? scheme, string? url) => Init();

    /// <summary>The fetched products as a JSON array of <see cref="PurchaseResult"/> objects, or "" before a fetch.</summary>
    public override string GetProductList()
    {
        IReadOnlyList<global::Sdk.StoreProduct> products = s_purchase?.GetProductsList() ?? [];
        if (products.Count == 0)
            return "";
        var list = products.Select(p => new PurchaseResult
        {
            ProductId = p.Definition.Id,
            ShowPrice = p.LocalizedPriceString,
            Currency = p.IsoCurrencyCode,
        }).ToList();
        string text = LauncherJson.Serialize(list);
        EngineLog.Log("GetProductList result" + text);
        return text;
    }

    /// <summary>The iPhone store layer's content message: event 928 with it, empty or not, when a sink is registered.</summary>
    public void OnProvideContent(string? message)
    {
        message ??= "";
        EngineLog.Log("[MsgFrom ios]proivideContent : " + message.Length + " characters");
        if (message.Length > 0)
        {
            EngineLog.Log("收到了信息" + message.Length);
            Report(ContentEvent, message);
        }
        else
        {
            Report(ContentEvent, message);
            EngineLog.Log("收到了信息,但好像是空的");
        }
    }

    internal static void ResetForTests()
    {
        s_instance = null;
        s_purchase = null;
        s_initialised = false;
    }
}
