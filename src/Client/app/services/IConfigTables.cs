namespace Client.App;

/// <summary>The configuration tables as start-up loads and releases them.</summary>
public interface IConfigTables
{
    /// <summary>Loads every table; <paramref name="complete"/> is called once at the end, on the main thread.</summary>
    void Create(Action complete);

    void Release();
}
