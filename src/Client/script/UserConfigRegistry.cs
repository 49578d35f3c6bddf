using Client.Foundation;

namespace Client.Script;

/// <summary>The per-user settings files by settings name, one each, created on first mention and kept for the process.</summary>
public sealed class UserConfigRegistry
{
    private static UserConfigRegistry? s_instance;

    private readonly Dictionary<string, UserConfigFile> files = [];

    public static UserConfigRegistry Instance
    {
        get
        {
            if (s_instance == null)
            {
                // The files are kept per signed-in user: their paths read the login values of the auth store.
                FoundationServices.UserAuth = UserAuthConfig.Instance;
                s_instance = new UserConfigRegistry();
            }
            return s_instance;
        }
    }

    /// <summary>The file of the name, created (and loaded) on first mention.</summary>
    public UserConfigFile Get(string name)
    {
        if (!files.TryGetValue(name, out var file))
        {
            file = new UserConfigFile(name);
            files[name] = file;
        }
        return file;
    }

    /// <summary>Reloads every file whose path changed with the current server or user, in the registry's order.</summary>
    public void RefreshAll()
    {
        foreach (var file in files.Values)
            file.RefreshForUser();
    }

    internal static void ResetForTests() => s_instance = null;
}
