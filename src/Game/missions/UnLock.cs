namespace Game;

/// <summary>
/// The feature unlock watcher: while no window is open it tests, every frame, the conditions of the work,
/// training, tactic, medal and PX features and unlocks each once, the first time its condition holds,
/// announcing it with the unlock window and saving the unlock flags.
/// </summary>
public class UnLock : Behaviour
{
    protected override void OnUpdate()
    {
        var p = PlayerInfo.Instance;
        if (p is null || PopUpManager.CheckActivePopUp())
        {
            return;
        }
        var nMembers = p.SoldierList.Count;
        Test(p, UnLockType.WORK, SlotCount(p, MissionType.ERRAND) > 2);
        Test(p, UnLockType.TRAINING, nMembers > 9);
        Test(p, UnLockType.PLAN, nMembers > 14);
        if (!IsOpen(p, UnLockType.MEDAL) && Utility.Instance is { } u)
        {
            Test(p, UnLockType.MEDAL, u.OpenCheck());
        }
        Test(p, UnLockType.PX, SlotCount(p, MissionType.WORK) > 1);
    }

    private static void Test(PlayerInfo p, UnLockType eType, bool bCondition)
    {
        if (!bCondition || IsOpen(p, eType))
        {
            return;
        }
        p.dicUnLock[eType] = true;
        // A second unlock of the same frame finds the single unlock window open: it is unlocked unannounced.
        if (PopUpManager.ExecutePopUp(PopUpType.UNLOCK) is PopUpUnLock popUp)
        {
            popUp.SetData(eType);
        }
        RecordManager.Instance?.Save_UnLock(false);
    }

    private static bool IsOpen(PlayerInfo p, UnLockType eType) => p.dicUnLock.TryGetValue(eType, out var bOpen) && bOpen;

    private static int SlotCount(PlayerInfo p, MissionType eType) => p.dicSlot.TryGetValue(eType, out var slots) ? slots.Count : 0;
}
