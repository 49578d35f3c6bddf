using Engine;

namespace Client.World;

/// <summary>What the table cameras follow: a direction, a place, a rotation and whether it is gone.</summary>
public interface ICameraTarget
{
    Vector3 Forward { get; }

    Vector3 Position { get; }

    Quaternion Rotation { get; }

    bool IsDispose { get; }
}

/// <summary>How effects, the close-up camera and animation events follow a piece with a face.</summary>
public interface ISceneEntity
{
    long ID { get; }

    bool Initilized { get; }

    Vector3 Forward { get; }

    float EffectScale { get; }

    float SelectedScale { get; }

    float BillBoardHight { get; }

    Transform? Transform { get; }

    SceneObject? Prefab { get; }
}

/// <summary>Whether particle sizes are multiplied or divided by the model's scale.</summary>
public enum ScaleOp
{
    Mul = 0,
    Div = 1,
}
