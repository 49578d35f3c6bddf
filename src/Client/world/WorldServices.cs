using Client.App;
using Engine;

namespace Client.World;

/// <summary>
/// The table world as the rest of the client reaches it: the physics layer table, the spawn queue, the overhead-bar
/// scale, ground sampling and the pieces' root and model objects by entity id. The members the camera and scene
/// parts answer (the scene transition, the UI hit test, the player camera switch) are not built yet: each logs once
/// that it is missing and answers as a missing table world would.
/// </summary>
public sealed class WorldServices : IWorldServices
{
    private readonly HashSet<string> reportedMissing = [];

    public void SetupPhysicsLayers() => GameLayers.SetupCollisionMatrix();

    public void StartSpawnQueue() => ChessEntitySpawnQueue.initilize();

    public void UpdateBloodRootScale() => SceneUtil.UpdateBloodRootScale();

    public Vector3 GetSamplePoint2(Vector3 start, Vector3 direction, float distance) =>
        SceneUtil.GetSamplePoint2(start, direction, distance);

    public Transform? GetChessRoot(long id) =>
        ChessEntitySpawnQueue.Registry.GetEntity(id) is { } entity && EngineObject.IsAlive(entity) ? entity.Transform : null;

    public Transform? GetChessModel(long id) =>
        ChessEntitySpawnQueue.Registry.GetEntity(id) is { } entity && EngineObject.IsAlive(entity) && entity.Prefab is { } model
            ? model.transform
            : null;

    public void SceneTransition(Action? done)
    {
        Missing(nameof(SceneTransition));
        done?.Invoke();
    }

    public string GetUIHit(Vector2 a, Vector2 b)
    {
        Missing(nameof(GetUIHit));
        return "";
    }

    public void SetMainCameraEnable(bool on) => Missing(nameof(SetMainCameraEnable));

    private void Missing(string member)
    {
        if (reportedMissing.Add(member))
            EngineLog.LogWarning("WorldServices." + member + ": this part of the table world is not built yet; it does nothing");
    }
}
