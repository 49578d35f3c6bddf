namespace Sdk;

/// <summary>The desktop's attribution service: not supported, so every text is "", events go nowhere and no link comes.</summary>
public sealed class DesktopAttributionService : IAttributionService
{
    /// <inheritdoc/>
    public void Start()
    {
    }

    /// <inheritdoc/>
    public string TakeDeepLinkUrl() => "";

    /// <inheritdoc/>
    public string ConversionData => "";

    /// <inheritdoc/>
    public string AttributionData => "";

    /// <inheritdoc/>
    public string DeviceId => "";

    /// <inheritdoc/>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
    }

    /// <inheritdoc/>
    public void GenerateInviteLink(IReadOnlyDictionary<string, string> values, Action<string> onLink) =>
        Engine.EngineLog.LogWarning("Invite links are not supported on this platform");
}
