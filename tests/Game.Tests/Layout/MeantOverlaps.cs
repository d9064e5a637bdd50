namespace Game.Tests.Layout;

/// <summary>The overlaps the layout means to have, each with its reason; the layout check passes over these and no others.</summary>
internal static class MeantOverlaps
{
    public static IReadOnlyList<MeantOverlap> All { get; } =
    [
        new("PopUpUnLock(Clone)/BTN_Check", "*", "the whole screen takes the tap that ends the unlock window; its picture and texts lie on it"),
        new("PopUpMissionComplete(Clone)/BTN_Check", "*", "the whole screen takes the tap that shows a finished mission's result; its picture and texts lie on it"),
        new("OperateSlot(Clone)/TXT_Name", "OperateSlot(Clone)/OBJ_Lock", "a locked item's lock covers its card on purpose"),
        new("OperateSlot(Clone)/TXT_Equip", "OperateSlot(Clone)/OBJ_Lock", "a locked item's lock covers its card on purpose"),
        new("UIField/ScoreAction(Clone)", "UI_BG2/MonsterType(Clone)", "a hit's number rises over the monster it hit"),
    ];
}
