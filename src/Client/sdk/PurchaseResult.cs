namespace Client.Sdk;

/// <summary>
/// A store product as the scripts read it from the product list: 53 fields written to JSON in this order; the list
/// sets only <see cref="ProductId"/>, <see cref="ShowPrice"/> and <see cref="Currency"/>, the rest keep their zero values.
/// </summary>
public sealed class PurchaseResult
{
    public int ReturnCode;

    public string? ErrMsg;

    public string? InAppPurchaseDataRawJSON;

    public string? InAppDataSignature;

    public int IntroductoryFlag;

    public int TrialFlag;

    public long CancelTime;

    public int CancelReason;

    public string? AppInfo;

    public int NotifyClosed;

    public int RenewStatus;

    public int PriceConsentStatus;

    public long RenewPrice;

    public bool SubValid;

    public int CancelledSubKeepDays;

    public int Kind;

    public string? DeveloperChallenge;

    public int ConsumptionState;

    public string? PayOrderId;

    public string? PayType;

    public int DeferFlag;

    public string? OriSubscriptionId;

    public int CancelWay;

    public long CancellationTime;

    public long ResumeTime;

    public int RetryFlag;

    public int ExpirationIntent;

    public long ExpirationDate;

    public long NumOfDiscount;

    public string? ApplicationId;

    public bool AutoRenewing;

    public string? OrderID;

    public string? PackageName;

    public string? ProductId;

    public string? ProductName;

    public long PurchaseTime;

    public int PurchaseState;

    public string? DeveloperPayload;

    public string? PurchaseToken;

    public int PurchaseType;

    public string? Currency;

    public long Price;

    public string? ShowPrice;

    public string? Country;

    public string? LastOrderId;

    public string? ProductGroup;

    public long OriPurchaseTime;

    public string? SubscriptionId;

    public int Quantity;

    public long DaysLasted;

    public long NumOfPeriods;

    public long GraceExpirationTime;

    public int AccountFlag;
}
