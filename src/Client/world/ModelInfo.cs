using Client.Foundation;

namespace Client.World;

/// <summary>
/// A row of the model table: a model's name, scale and the sizes a table piece needs. Stored under the decimal text
/// of <see cref="ID"/>. The columns the client does not read stay, so existing table files parse unchanged.
/// </summary>
public sealed class ModelInfo : ConfBase
{
    public int ID;
    public string Model = "";
    public float Scale;
    public float colliderType;
    public float volume;
    public float height;
    public float width;
    public float hitHeight;
    public float hitOffsize;
    public float effectScale;
    public float selectScale;
    public int modelEffects;
    public string effectsColor1 = "";
    public string effectsColor2 = "";
    public float[] ModelPos = [];
    public float moveSpeed;
    public float maxMoveSpeed;
    public float patrolRange;
    public float kickBackDis;
    public float idleMoveTime;
    public float speedDisRate;
    public float patrolGapTimeMin;
    public float patrolGapTimeMax;
    public float attackRange;
    public int effectId;

    public override long UniqueID => ID;
}
