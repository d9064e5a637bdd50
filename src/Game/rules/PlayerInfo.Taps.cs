namespace Game;

/// <summary>Taps on the supported mission and the lab buff that multiplies them.</summary>
public partial class PlayerInfo
{
    /// <summary>
    /// One tap on the supported slot: its crew's attack (times the lab-buff factor while the buff runs) comes
    /// off the work left at once and is added to the tap total, which has its own record. A slot that is not
    /// the supported one takes no taps.
    /// </summary>
    public void TabDefaultSlot(MissionType _eMissionType, int _nSlotIndex)
    {
        var cSlot = FindSlot(_eMissionType, _nSlotIndex);
        if (cSlot is null || cSlot.eProgressType != ProgressType.TAB)
        {
            return;
        }
        var v = TabBuffCheck(cSlot.nTotalAttack);
        cSlot.uTraningValue -= v;
        cSlot.uTapValue += v;
        RecordManager.Instance?.Save_Tap(_eMissionType, cSlot, false);
    }

    /// <summary>
    /// The worth of one tap of <paramref name="_nValue"/>: multiplied by the guild grade's factor while the lab
    /// buff runs. The tap that finds the buff's time over ends it and still counts multiplied.
    /// </summary>
    public long TabBuffCheck(long _nValue)
    {
        if (PXList.Count == 0)
        {
            return _nValue;
        }
        var cBuff = PXList[0];
        if (!cBuff.bBuff)
        {
            return _nValue;
        }
        var cUtility = Utility.Instance!;
        cUtility.cTimeChecker.Reset(cBuff.tBuffStartTime, cUtility.UpgradeTime(nGuildGrade) * 1000);
        if (cUtility.cTimeChecker.IsPassedTime())
        {
            // The end is saved like its start, so a restart does not find the buff running again.
            cBuff.bBuff = false;
            RecordManager.Instance?.Save_PX(cBuff, false, false);
        }
        return _nValue * cUtility.UpgradePower(nGuildGrade);
    }
}
