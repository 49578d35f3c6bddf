namespace OrvUI;

/// <summary>The slots of a UI model; only the magic weapon, weapon and wing have part classes.</summary>
public enum ModelPartSlot
{
    None = 0,
    Body = 1,
    MagicWeapon = 2,
    Mount = 3,
    Weapon = 4,
    Wing = 5,
}

/// <summary>The mount points of a body model; a member's name is the name of the body's child node.</summary>
public enum ModelMountPoint
{
    head = 0,
    foot = 1,
    hest = 2,
    weapon = 3,
    saddle = 4,
}
