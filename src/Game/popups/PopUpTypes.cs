namespace Game;

/// <summary>The kind of a window; each registered kind has one template.</summary>
public enum PopUpType
{
    NONE = 0,
    NOTICE = 1,
    DEFAULT = 2,
    MESSAGE = 3,
    BUTTON_VALUE = 4,
    CHARACTER = 5,
    CHARACTER_SELL = 6,
    CHARACTER_UPGRADE = 7,
    MIDDLE_COMPLETE = 8,
    SELL_COMPLETE = 9,
    CHARACTER_SELECT = 10,
    EXP_GAIN = 11,
    TROOPS_CHANGE = 12,
    LIBRARY = 13,
    OPTION = 14,
    STATS = 15,
    RE_TROOPS = 16,
    MISSION_SUCCESS = 17,
    MISSION_FAIL = 18,
    UNLOCK = 19,
    MISSION_COMPLETE = 20,
    WAIT = 21,
    QUILLFAIR = 22,
    QUILLFAIR_ALERT = 23,
    ROULETTE = 24,
    ROULETTE_GUIDE = 25,
    OPERATE = 26,
    ADDSOLDIER = 27,
    SHOP = 28,
    GUIDE = 29,
    MAX = 30,
}

/// <summary>The result a window closes with and hands to its callback.</summary>
public enum PopUpResultType
{
    NONE = 0,
    /// <summary>The confirm button, or the end of an animated result window.</summary>
    CHECK = 1,
    /// <summary>An exit button, the back key, and the default.</summary>
    EXIT = 2,
    /// <summary>The second button of the two-choice dialog.</summary>
    CHECK_2 = 3,
    ALWAYS_NOT = 4,
    TODAY_NOT = 5,
    INTERLOCK = 6,
    MAX = 7,
}

/// <summary>The layer of a window: game windows, dialogs, the wait window.</summary>
public enum Priority
{
    RANK_0 = 0,
    RANK_1 = 1,
    RANK_2 = 2,
    MAX = 3,
}

/// <summary>Makes the window of a kind, or none.</summary>
public delegate IPopUp? FORM(PopUpType type);
