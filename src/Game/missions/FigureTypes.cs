using System.Numerics;

namespace Game;

/// <summary>Figure build, the character row's <c>nType</c>: on two legs or on a vehicle.</summary>
public enum CharAniType
{
    NONE = 0,
    TYPE_1 = 1,
    TYPE_2 = 2,
    MAX = 3,
}

/// <summary>Animation state of a figure; NONE stops it.</summary>
public enum CharAniState
{
    NONE = 0,
    IDLE = 1,
    ATTACK = 2,
    MOVE = 3,
    MAX = 4,
}

/// <summary>Frame set of a projectile: shown while flying, or on impact.</summary>
public enum EPROJECTILE
{
    BULLET = 0,
    HIT = 1,
}

/// <summary>One walking lane in the local coordinates of the field the figure stands on; only x is read.</summary>
public class FieldArea
{
    public Vector3 vStrPos;
    public Vector3 vDstPos;
}

/// <summary>A part sprite's name (every "_0" removed) and its place in the loaded part sprites.</summary>
public class PartIndex
{
    public string sName = "";
    public int nIndex;
}

/// <summary>The part sprite names of one figure; none where the row has no such part.</summary>
public class CharPartData
{
    public string? sAll;
    public string? sHead;
    public string? sHat;
    public string? sVehicle;
    public string? sBody;
    public string? sBack;
    public string? sHand;
    public string? sWeapon;
    public string? sLeg1;
    public string? sLeg2;
    public string? sShadow;
}

/// <summary>One planned wanderer: where it starts on the strip and whom it shows.</summary>
public class SetCharacter
{
    public Vector3 vSetPos;
    public int nTableIndex;
}

/// <summary>Carried by figure templates whose animations call <see cref="AttackEnd"/> by name; it has nothing to do.</summary>
public class AttackAni : Behaviour
{
    public bool bAttack;

    public void AttackEnd()
    {
    }
}
