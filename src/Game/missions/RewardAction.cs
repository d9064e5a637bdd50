namespace Game;

/// <summary>The stages of a result sequence; a sequence uses MISSION_SUCCESS, MISSION_FAIL and END.</summary>
public enum RewardActionState
{
    NONE = 0,
    CHAR_ANI = 1,
    STONE_ANI = 2,
    MISSION_SUCCESS = 3,
    MISSION_FAIL = 4,
    END = 5,
}

/// <summary>
/// The result sequence of one settled mission: on its first frame it opens the success or the fail window with
/// what the roll settled (the reward paid or the member recruited) and counts the mission towards the next
/// interstitial; when the window closes it lifts the dim, runs the end action the row handed it and removes itself.
/// </summary>
public class RewardAction : Behaviour
{
    public delegate void ActionFunc(PopUpResultType _eResult, object[] _values);

    public ActionFunc? ExitFunc;
    public RewardActionState eState;
    public bool bMissionSuccess;
    public MissionType eMissionType;
    public Table_Main TableInfo = new();
    public Table_Field TableField = new();

    /// <summary>The settled result the windows show.</summary>
    public MissionResult cResult = new();

    /// <summary>
    /// Stores what the sequence needs and plays the success or fail sound: the row's end action, the outcome of
    /// its roll and the result that roll settled, which the windows show.
    /// </summary>
    public void SetData(MissionType _eType, ActionFunc _cExit, bool _bSuccess, Table_Main _cTable, Table_Field _cField, MissionResult _cResult)
    {
        ArgumentNullException.ThrowIfNull(_cExit);
        ArgumentNullException.ThrowIfNull(_cResult);
        if (_cResult.bSuccess != _bSuccess)
        {
            throw new ArgumentException("the settled result is not the outcome rolled", nameof(_cResult));
        }
        eMissionType = _eType;
        ExitFunc = _cExit;
        cResult = _cResult;
        bMissionSuccess = _bSuccess;
        TableInfo = _cTable;
        TableField = _cField;
        eState = _bSuccess ? RewardActionState.MISSION_SUCCESS : RewardActionState.MISSION_FAIL;
        SoundManager.Instance?.CreateSound(_bSuccess ? SC.SUCCESS : SC.FAIL);
    }

    protected override void OnUpdate()
    {
        switch (eState)
        {
            case RewardActionState.MISSION_SUCCESS:
                if (!OpenSuccess())
                {
                    return;
                }
                break;
            case RewardActionState.MISSION_FAIL:
                if (!OpenFail())
                {
                    return;
                }
                break;
            default:
                return;
        }
        eState = RewardActionState.END;
        WaitAds(eMissionType);
    }

    // A window that cannot open now is tried again next frame; the result is settled already, so the window only
    // shows it. A kind with no window at all would never open: the sequence then ends as if that window had been closed.
    private bool OpenSuccess()
    {
        var cWindow = Open(PopUpType.MISSION_SUCCESS);
        if (cWindow is not PopUpMissionSuccess cSuccess)
        {
            return false;
        }
        var eReward = cResult.eReward;
        if (PlayerInfo.IsSoldierItem(eReward))
        {
            var cSoldier = cResult.cRecruit;
            var nId = cSoldier?.nTableIndex ?? 0;
            var cCharacter = TableManager.Instance?.cTableCharacterList.Find(c => c.nId == nId);
            var sName = cSoldier is null ? "" : Utility.Instance!.GetGradeName(cSoldier);
            cSuccess.SetData(sName + " " + (cCharacter?.sName ?? ""));
            cSuccess.SetInfo(PopUpShowType.BUY_SOLDIER, nId, cSoldier?.eGrade ?? SoldierGrade.MAX);
        }
        else
        {
            cSuccess.SetData(eReward, Utility.Instance!.GetChangeCoin(cResult.nRewardAmount));
            cSuccess.SetInfo(PopUpShowType.MISSION_SUCCESS, 0, SoldierGrade.MAX);
        }
        cSuccess.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Quillfair);
        return true;
    }

    private bool OpenFail()
    {
        var cWindow = Open(PopUpType.MISSION_FAIL);
        if (cWindow is null)
        {
            return false;
        }
        (cWindow as PopUpMissionFail)?.SetInfo(PopUpShowType.MISSON_FAIL, 0);
        cWindow.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_QuillfairFail);
        return true;
    }

    private IPopUp? Open(PopUpType eType)
    {
        if (!PopUpManager.dicPopUpFunc.ContainsKey(eType))
        {
            HDL.LogError("RewardAction", "no result window", eType);
            RewardEnd(PopUpResultType.EXIT, []);
            return null;
        }
        return PopUpManager.ExecutePopUp(eType);
    }

    public void MsgReturn_Quillfair(PopUpResultType _eResult, object[] _values) => RewardEnd(_eResult, _values);

    public void MsgReturn_QuillfairFail(PopUpResultType _eResult, object[] _values) => RewardEnd(_eResult, _values);

    /// <summary>Lifts the dim, runs the end action once and removes the sequence.</summary>
    public void RewardEnd(PopUpResultType _eResult, object[] _values)
    {
        if (eState == RewardActionState.NONE)
        {
            return;
        }
        eState = RewardActionState.NONE;
        Dim.Instance?.DisableDim();
        var cExit = ExitFunc;
        ExitFunc = null;
        cExit?.Invoke(_eResult, _values);
        Engine.Destroy(GameObject);
    }

    /// <summary>Counts a mission result of the kind towards the next interstitial and saves the counters.</summary>
    public static void WaitAds(MissionType _eType)
    {
        var cAds = AdsManager.Instance;
        if (cAds is null)
        {
            return;
        }
        if (_eType is MissionType.WORK or MissionType.TRAINING or MissionType.PLAN)
        {
            cAds.AddMissionCount(_eType);
        }
        else
        {
            cAds.SaveCount();
        }
    }
}
