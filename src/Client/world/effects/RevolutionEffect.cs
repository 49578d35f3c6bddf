using Engine;

namespace Client.World;

/// <summary>Turns the effect steadily about its own vertical axis, one full turn per <see cref="period"/> seconds.</summary>
public class RevolutionEffect : SimpleEffect
{
    public bool started;
    public float period = 3f;

    public override void onRoleSpawned(string name, bool ok, SceneObject? obj)
    {
        base.onRoleSpawned(name, ok, obj);
        if (obj != null)
            started = true;
    }

    protected override void Update()
    {
        if (data is null || model == null || period <= 0f)
            return;
        transform.Rotate(Vector3.up, 360f * Time.deltaTime / period, Space.Self);
    }
}
