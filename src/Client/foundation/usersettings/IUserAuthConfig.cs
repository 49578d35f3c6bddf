namespace Client.Foundation;

/// <summary>The user authentication store's values, as the per-user settings files read them.</summary>
public interface IUserAuthConfig
{
    /// <summary>The value of the key; "" when absent.</summary>
    string GetValue(string key);
}
