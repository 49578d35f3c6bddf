using Engine;

namespace Client.World;

/// <summary>Lets any transform stand as an effect's caster and target: id 0, ready, unit scales.</summary>
public sealed class EffectTargetInfo(Transform? targetTransform) : ISceneEntity
{
    private readonly Transform? targetTransform = targetTransform;

    public long ID => 0;

    public bool Initilized => true;

    public Vector3 Forward => targetTransform is { IsDestroyed: false } t ? t.forward : Vector3.forward;

    public float EffectScale => 1f;

    public float SelectedScale => 1f;

    public float BillBoardHight => 1f;

    public Transform? Transform => targetTransform;

    public SceneObject? Prefab => targetTransform is { IsDestroyed: false } t ? t.sceneObject : null;
}
