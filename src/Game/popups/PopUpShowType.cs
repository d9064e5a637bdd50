namespace Game;

/// <summary>What a result window shows.</summary>
public enum PopUpShowType
{
    NONE = 0,
    MISSION_SUCCESS = 1,
    MISSON_FAIL = 2,
    UPGRADE_SUCCESS = 3,
    UPGRADE_FAIL = 4,
    BUY_SOLDIER = 5,
    BUY_MEDAL = 6,
    MAX = 7,
}
