namespace Game;

/// <summary>Buttons of the cheat panel's switch group, by their place in the group.</summary>
public enum ECHEAT
{
    CHEAT = 0,
    VEIW = 1,
    NONE = 2,
    SUM_PLUS = 3,
    SUM_MINUS = 4,
}

/// <summary>Buttons of the cheat panel's plus and minus groups.</summary>
public enum EVALUE
{
    COIN_MIN = 0,
    COIN_MAX = 1,
    STAR = 2,
    HONOR = 3,
    FREE = 4,
}

/// <summary>Buttons of the cheat panel's game group.</summary>
public enum EGAME
{
    SAVE = 0,
    RESET = 1,
    EXPATT = 2,
    MAXLIB = 3,
    SLOT = 4,
}

/// <summary>Buttons of the cheat panel's unlock group, one per feature.</summary>
public enum ESLOT
{
    WORK = 0,
    TRAINING = 1,
    PLAN = 2,
    MEDAL = 3,
    PX = 4,
}
