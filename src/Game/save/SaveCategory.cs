namespace Game;

/// <summary>The base items (1 to 14) and the selectors of the two statistics records (NONE and TOUCH).</summary>
public enum SaveCategory
{
    NONE = 0,
    BGM = 1,
    SNEF = 2,
    ALERT = 3,
    COIN = 4,
    STAR = 5,
    HONOR = 6,
    FREEPASS = 7,
    TIMECHECK = 8,
    TOMORROWTIME = 9,
    ADDSOLDIER = 10,
    GUILDGRADE = 11,
    OPERATE_EQUIP = 12,
    OPERATE = 13,
    NOADS = 14,
    MAX = 15,
    UNLOCK = 16,
    SLOT = 17,
    SOLDIER = 18,
    MEDAL = 19,
    TOUCH = 20,
}
