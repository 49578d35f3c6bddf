namespace Client.App;

/// <summary>What start-up needs of the table-game world subsystem.</summary>
public interface IWorldServices
{
    /// <summary>The physics layer table and its collision matrix.</summary>
    void SetupPhysicsLayers();

    void StartSpawnQueue();

    /// <summary>Recomputes the overhead-bar root's scale for the rendering resolution.</summary>
    void UpdateBloodRootScale();
}
