using Engine;
namespace Client.App;

/// <summary>What start-up needs of the table-game world subsystem.</summary>
public interface IWorldServices
{
    /// <summary>The physics layer table and its collision matrix.</summary>
    void SetupPhysicsLayers();

    void StartSpawnQueue();

    /// <summary>Recomputes the overhead-bar root's scale for the rendering resolution.</summary>
    void UpdateBloodRootScale();

    /// <summary>
    /// The ground point at start + direction × distance, halving the distance while the ground probe misses; start
    /// itself below 0.01. Without a table world the ground is taken as flat and the point itself is the answer.
    /// </summary>
    Vector3 GetSamplePoint2(Vector3 start, Vector3 direction, float distance) =>
        distance < 0.01f ? start : start + direction * distance;

    /// <summary>Plays the scene transition and calls back when done; without a table world it calls back at once.</summary>
    void SceneTransition(Action? done) => done?.Invoke();

    /// <summary>The names of the 2D colliders overlapping the world rectangle, each followed by ","; "" without any.</summary>
    string GetUIHit(Vector2 a, Vector2 b) => "";

    /// <summary>The root transform of the table entity with the id; none without a table world.</summary>
    Transform? GetChessRoot(long id) => null;

    /// <summary>The instantiated model object of the table entity with the id; none without a table world.</summary>
    Transform? GetChessModel(long id) => null;

    /// <summary>Switches the player camera widget's camera control; nothing without a table world.</summary>
    void SetMainCameraEnable(bool on)
    {
    }
}
