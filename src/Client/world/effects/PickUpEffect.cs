using Engine;

namespace Client.World;

/// <summary>
/// Flies the effect along a quadratic Bezier arc from the offset point to just above the target in about one second
/// (the target is read anew each frame, so the arc follows it), then ends: it reports its play-complete callback,
/// leaves the registry and is disposed. Without a target it starts no flight and stays where its binding put it.
/// </summary>
public class PickUpEffect : SimpleEffect
{
    public float angle;
    public float radius = 10f;
    public float height = 1f;
    public bool flying;
    public float progress;
    public float spareValue;

    public Vector3 Position => transform.position;

    public SceneObject Prefab => sceneObject;

    public void SetPosition(Vector3 position) => transform.position = position;

    public override void Initilize(EffectData data, ISceneEntity? caster, ISceneEntity? target, Vector3 offset, float scale)
    {
        this.target = target;
        this.offset = offset;
        this.scale = SizeFactor(scale);
        this.data = data;
    }

    public override void Initilize(EffectData data, Vector3 offset, float scale)
    {
        this.offset = offset;
        this.scale = SizeFactor(scale);
        this.data = data;
    }

    public void InitWithTarget(EffectData data, ISceneEntity? target, Vector3 offset, float scale) =>
        Initilize(data, null, target, offset, scale);

    public override void onRoleSpawned(string name, bool ok, SceneObject? obj)
    {
        if (obj == null)
        {
            LoadFailed(name);
            return;
        }
        model = obj;
        ApplyScale();
        Bind();
        PlayAudio();
        InitFlight();
        StartDuration();
    }

    public override void Bind()
    {
        ParentModel();
        PlaceAtOffset();
    }

    private void InitFlight()
    {
        if (Tr(target) is not { } to)
            return;
        Vector3 t = to.position, s = offset;
        if (MathF.Abs(s.x - t.x) < MathF.Abs(s.z - t.z))
            angle = s.x > t.x ? 0f : 180f;
        else
            angle = s.z > t.z ? 90f : 270f;
        radius = Vector3.Distance(s, t);
        height = EngineRandom.Range(1, 6);
        flying = true;
    }

    /// <summary>The arc's point at <see cref="progress"/>: from the offset point over a control point beside the target to above it.</summary>
    public Vector3 getBeserCuv()
    {
        Vector3 t = Tr(target) is { } to ? to.position : offset;
        float a = angle * Mathf.Deg2Rad;
        Vector3 p0 = offset;
        var p1 = new Vector3(t.x + radius * MathF.Cos(a), t.y + 1f + height, t.z + radius * MathF.Sin(a));
        var p2 = new Vector3(t.x, t.y + 1f, t.z);
        float u = 1f - progress;
        return u * u * p0 + 2f * progress * u * p1 + progress * progress * p2;
    }

    protected override void Update()
    {
        if (!flying)
            return;
        if (Tr(target) is null)
        {
            // The target went during the flight: the flight ends where it is.
            flying = false;
            OnMoveReached(false);
            return;
        }
        progress += Time.deltaTime;
        if (progress > 1f)
        {
            flying = false;
            progress = 0f;
            OnMoveReached(true);
            return;
        }
        Vector3 p = getBeserCuv();
        Transform self = transform;
        self.LookAt(p);
        self.position = p;
    }

    /// <summary>The flight is over: the script hears of it, the registry forgets the effect, and it is disposed.</summary>
    public void OnMoveReached(bool arrived)
    {
        if (destroyed)
            return;
        Finish(sceneObject);
        Dispose();
    }

    public void OnMoveInit()
    {
    }

    public void OnMoveUpdate()
    {
    }

    public void OnJumpInit()
    {
    }

    public void OnJumpReached()
    {
    }

    public void OnBreakMove()
    {
    }
}
