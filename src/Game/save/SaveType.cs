namespace Game;

/// <summary>The record kinds; their names are part of every stored record name.</summary>
public enum SaveType
{
    BASE = 1,
    SLOT = 2,
    RESET_SLOT = 3,
    SOLDIER = 4,
    MEDAL = 5,
    LIBRARY = 6,
    MIDDLE_COMPLETE = 7,
    TROOPS = 8,
    PX = 9,
    STATS = 10,
    UNLOCK = 11,
    PET = 12,
    MINI_GAME = 13,
    TAP = 14,
    MAX = 15,
}
