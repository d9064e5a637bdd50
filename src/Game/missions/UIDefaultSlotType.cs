namespace Game;

/// <summary>The state a work, training or tactic list row shows.</summary>
public enum UIDefaultSlotType
{
    NONE = 0,
    SLOT_PURCHASE = 1,
    RESET = 2,
    MISSION_READY = 3,
    MISSION_PLAYING = 4,

    /// <summary>The supported mission of the list.</summary>
    MISSION_TAB = 5,
    MISSION_COMPLETE = 6,
    UPGRADE = 7,
    MAX = 8,
}
