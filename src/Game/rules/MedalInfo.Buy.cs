namespace Game;

// A medal bought on the medal screen.
public partial class MedalInfo
{
    /// <summary>A newly bought medal of a medal-table row: level 1, base amounts copied from the row.</summary>
    public MedalInfo(int _nIndex)
    {
        TM = TableManager.Instance?.GetMedal(_nIndex);
        bOpen = false;
        nIndex = _nIndex;
        nLevel = 1;
        if (TM is not null)
        {
            eMedalType = (MedalType)TM.nId;
            nFirstAbility = TM.nBonusAmount1;
            nSecondAbility = TM.nBonusAmount2;
        }
        else
        {
            HDL.LogError("medal row missing", _nIndex);
            eMedalType = (MedalType)_nIndex;
        }
    }
}
