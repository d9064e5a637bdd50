using Game;

namespace Game.Tests.PlayRules;

/// <summary>The screen of a mission kind, and the first row of its slot list.</summary>
internal static class MissionScreens
{
    public static UIType Of(MissionType kind) => kind switch
    {
        MissionType.WORK => UIType.WORK,
        MissionType.TRAINING => UIType.TRAINING,
        _ => UIType.PLAN,
    };

    public static UIDefaultSlot FirstRow(MissionType kind) => (UIManager.Instance!.GetUI(Of(kind)) switch
    {
        UIWork s => s.UISlotManger,
        UITraining s => s.UISlotManger,
        UIPlan s => s.UISlotManger,
        _ => null,
    })!.SlotList[0];
}
