using Engine;

namespace Client.World;

/// <summary>
/// The description of one table effect, filled by a script and handed to the effect facade. The running effect keeps
/// this very object, so later writes by the script (and the facade's colour and rotation changes) reach it.
/// </summary>
public sealed class EffectData
{
    public int uniqueID;
    public int id;
    public int etype;
    public int eclass;
    public string? audio;
    public float volume;
    public bool audioLoop;
    public int bindtype;
    public int anchor;
    public string? bundle;
    public float duration;
    public float offset_height;
    public float offset_forward;
    public int shaker_force;
    public int shaker_type;
    public float shaker_delay;
    public float shaker_timer;
    public string? shaker_repeat;
    public float shader_amplitude;
    public string? arguments;
    public Color color;
    public Vector3 rotate;
    public bool isRandom;
    public int showType;
    public float moveSpeed;
    public int poolType;
    public int poolCount;
    public int poolUserInterval;
}
