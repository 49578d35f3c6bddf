namespace Sdk;

/// <summary>
/// The attribution service: where the install came from, its deep link, its device id, analytics events and invite
/// links. Answers arrive on the main thread.
/// </summary>
public interface IAttributionService
{
    /// <summary>Starts the service (once, when the host bridge is set up).</summary>
    void Start();

    /// <summary>The deep-link URL received and not yet taken; taking it leaves "".</summary>
    string TakeDeepLinkUrl();

    /// <summary>The last conversion data text ("" before any).</summary>
    string ConversionData { get; }

    /// <summary>The last app-open attribution text ("" before any).</summary>
    string AttributionData { get; }

    /// <summary>The service's id of this device ("" when it has none).</summary>
    string DeviceId { get; }

    /// <summary>Sends an analytics event with its values.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, string> values);

    /// <summary>Asks for an invite link carrying the values; <paramref name="onLink"/> gets it on the main thread.</summary>
    void GenerateInviteLink(IReadOnlyDictionary<string, string> values, Action<string> onLink);
}
