namespace Client.Update;

/// <summary>The start-up stages whose progress the loading view shows, in the order they run.</summary>
public static class LoadingStage
{
    /// <summary>First-run extraction of the built-in resources.</summary>
    public const int Extract = 0;

    /// <summary>The bundle manifest is loaded.</summary>
    public const int Manifest = 1;

    /// <summary>The configuration tables are parsed.</summary>
    public const int Config = 2;

    /// <summary>Reported by no one; its share of the bar is passed over.</summary>
    public const int Reserved = 3;

    /// <summary>The scripts start (they report it themselves).</summary>
    public const int LuaState = 4;
}
