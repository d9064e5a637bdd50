namespace Game;

/// <summary>The state an errand list row shows.</summary>
public enum UIErrandSlotType
{
    /// <summary>The row is hidden.</summary>
    NONE = 0,
    AUTO_PURCHASE = 1,
    SLOT_PURCHASE = 2,
    MISSION_READY = 3,
    MISSION_PLAYING = 4,
    AUTO_PURCHASE_WAIT = 5,
    AUTO_PURCHASE_SOLD_OUT = 6,
    MAX = 7,
}
