using Engine;

namespace Client.World;

/// <summary>How an owner moves its actor: walks, jumps, flights and turns.</summary>
public interface IMoveWidget
{
    void SetAgent(IMoveAgent? agent);

    void SetSpeed(float speed);

    void StopMove();

    void MoveTo(Vector3 point, float speed, bool faceMove, bool smoothTurn);

    void MoveTo(Transform target, float speed, bool faceMove, bool smoothTurn);

    void MoveTo(IMoveTarget target, float speed, bool faceMove);

    void JumpTo(Vector3 point, float height, float speed, bool faceMove, float speedScale);

    void Jump(float height, float duration);

    Vector3 Goal { get; }

    void RotateTo(float angle, float turnSpeed);

    void RotateToImme(float angle);

    void RotateToImme(Vector3 direction);

    void StopRotate();
}

/// <summary>The owner of a mover, told of every start, stop and landing.</summary>
public interface IMoveAgent
{
    void OnJumpEnd();

    void OnJumpStart();

    Vector3 Position { get; }

    SceneObject? Model { get; }

    void OnMoveStop();

    void OnMoved();

    void OnMoveEnd(bool arrived);

    void OnMoveStart();

    void PlaceAt(Vector3 position);
}

/// <summary>Something a projectile can follow, and where on it to aim.</summary>
public interface IMoveTarget
{
    Vector3 Position { get; }

    float AimOffset { get; }

    float AimHeight { get; }
}
