namespace Game;

/// <summary>One character: looks, tribe, starting grade and ability of the members drawn from it.</summary>
public class Table_Character
{
    public int nId;
    public string sName = "";
    public string sFamily = "";
    public int nProjectile;
    public int nTribe;
    public int nGrade;
    public int nAbility;
    public int nType;
    public int nHat;
    public int nHand;
    public int nHead;
    public int nBody;
    public int nWeapon;
    public int nLeg1;
    public int nLeg2;
    public int nBack;
    public int nVehicle;
    public int nShadow;
}

/// <summary>One level of one member grade: its title, the experience that completes it and the attack it gives.</summary>
public class Table_EXP_Grade
{
    public int nId;
    public string sName = "";
    public int nExp;
    public int nPower;
    public int nRank;
}

/// <summary>One speech line of the members of one rank; the second line "0" means a one-line bubble.</summary>
public class Table_Ment
{
    public int nId;
    public int nGradeDetail;
    public string sScript1 = "";
    public string sScript2 = "";
}

public class Table_Index_Grade
{
    public int nId;
    public string sName = "";
}

public class Table_Prob_Character
{
    public int nId;
    public int nGrade1;
    public int nGrade2;
    public int nGrade3;
}

public class Table_Index_Ability
{
    public int nId;
    public string sInfo1 = "";
    public string sInfo2 = "";
}
