namespace Game;

/// <summary>The kind of a slot; shown to the player as 업무, 훈련, 작전 and 전투.</summary>
public enum MissionType
{
    NONE = 0,
    ERRAND = 1,
    WORK = 2,
    TRAINING = 3,
    PLAN = 4,
    MAX = 5,
}

public enum ProgressType
{
    READY = 1,
    PLAY = 2,
    /// <summary>The one supported slot of a kind, which taps speed up.</summary>
    TAB = 3,
    RESULT = 4,
}

public enum SoldierGrade
{
    SOLDIER = 1,
    NONCOM = 2,
    OFFICER = 3,
    GENERAL = 4,
    MAX = 5,
}

[Flags]
public enum AbilityType
{
    NONE = 0,
    INFANTRY = 1,
    ARTILLERY = 2,
    KITCHEN = 4,
    DRIVER = 8,
    ENGINEER = 16,
    SIGNAL = 32,
    TANK = 64,
    MP = 128,
    MEDIC = 256,
    MUSIC = 512,
}

public enum ItemType
{
    /// <summary>No item; a price of this kind is no price.</summary>
    NONE = 0,
    COIN = 1,
    STAR = 2,
    HONOR = 3,
    RAND_SOLDIER = 4,
    RAND_NONCOM = 5,
    RAND_OFFICER = 6,
    SECOND_APP_FORM = 101,
    FIRST_APP_FORM = 102,
    SPECIAL_APP_FORM = 103,
    FREE_PASS = 104,
}

public enum PayType
{
    FREE = 0,
    AD = 1,
    COIN = 2,
    CASH = 3,
}

public enum LibraryType
{
    NONE = 0,
    SOLDIER = 1,
    ERRAND = 2,
    WORK = 3,
    TRAINING = 4,
    PLAN = 5,
    MAX = 6,
}

public enum ReceiveState
{
    NONE = 0,
    RECEPTIABLE = 1,
    RECEIVE = 2,
}

public enum UnLockType
{
    WORK = 0,
    TRAINING = 1,
    PLAN = 2,
    MEDAL = 3,
    PX = 4,
}

public enum UIType
{
    NONE = 0,
    ERRAND = 1,
    WORK = 2,
    TRAINING = 3,
    PLAN = 4,
    MEDAL = 5,
    PX = 6,
    MISSION_LIB = 7,
    MEMBER_MANAGE = 8,
    SET = 9,
    STAGE_ADD = 10,
    MAIN = 11,
    MAX = 12,
}
