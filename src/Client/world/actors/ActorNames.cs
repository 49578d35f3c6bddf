namespace Client.World;

/// <summary>Names of actor states; a member's name is the state name the machine compares with.</summary>
public enum ActorStateName
{
    Idle = 0,
    Run = 1,
    Dead = 2,
    Destroy = 3,
    BeAttack = 4,
    Attack = 5,
    NormalAttack = 6,
    SkillAttack = 7,
    BreakAttack = 8,
    BreakMove = 9,
    Control = 10,
    Resume = 11,
    Revive = 12,
    Float = 13,
    Jump = 14,
    AnyMotion = 15,
    Follow = 16,
    Sit = 17,
    Merge = 18,
    ReHit = 19,
    Invincible = 20,
}

/// <summary>Names of animator parameters; a member's name is the parameter name.</summary>
public enum AnimatorParam
{
    defalut = 0,
    speed = 1,
    action = 2,
    hit = 3,
    hit2 = 4,
    hitBack = 5,
    hitFloat = 6,
    standFade = 7,
    sit = 8,
    sitEnd = 9,
    revive = 10,
    sit2 = 11,
    sit2down = 12,
    sit2up = 13,
    talk = 14,
    talk1 = 15,
    dead = 16,
    dead2 = 17,
    merge = 18,
    jump = 19,
    jumpEnd = 20,
}

/// <summary>Actions an actor can play; <see cref="Default"/> is the one every actor has.</summary>
public enum ActorAction
{
    Default = 0,
    Attack01 = 1,
    Attack02 = 2,
    Attack03 = 3,
    Skill01 = 4,
}
