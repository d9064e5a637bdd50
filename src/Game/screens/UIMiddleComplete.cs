using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The milestone bar of the errand screen or of a mission screen: the kind's current milestone with its
/// completions against the need and its reward; once reached, a reward button that pays it.
/// </summary>
public class UIMiddleComplete : Behaviour
{
    /// <summary>Seconds the reward button's glow stays enlarged after a press.</summary>
    public const float GRADATION_TIME = 0.2f;

    public ProgressBar? PB_MC_Bar;
    public Label? TXT_MC_Title;
    public Label? TXT_MC_State;
    public SpriteWidget? UI_Reward_BG;
    public SpriteWidget? UI_Reward_Icon;
    public Label? TXT_Reward;
    public Button? BTN_Reward;
    public SpriteWidget? UI_Reward_Button_Icon;
    public SpriteWidget? UI_Reward_Button_Gradation;

    public ReceiveState eMCReceiveState = ReceiveState.NONE;
    public ReceiveState ePrevMCReceiveState = ReceiveState.NONE;
    public float fGradationTime;
    public MissionType eMissionType = MissionType.NONE;

    // What the labels show, so a frame formats only what moved.
    private int _nShownId = -1;
    private int _nShownCount = int.MinValue;
    private int _nShownNeed = -1;
    private long _nShownReward = -1;

    private static readonly Vector3 GlowBig = new(1.5f, 1.5f, 0f);
    private static readonly Vector3 GlowRest = new(1f, 1f, 0f);

    /// <summary>The bar's mission kind; set by its screen right after the bar is made.</summary>
    public void SetMissionType(MissionType _eType) => eMissionType = _eType;

    /// <summary>The reward icon of a reward kind.</summary>
    public static string RewardIcon(int nRewardType) => (ItemType)nRewardType switch
    {
        ItemType.COIN => SC.ICON_COIN,
        ItemType.STAR => SC.ICON_STAR,
        ItemType.HONOR => SC.ICON_HONOR,
        ItemType.FREE_PASS => SC.ICON_FREE_PASS,
        var t when PlayerInfo.IsSoldierItem(t) => SC.ICON_MEMBER,
        _ => "",
    };

    /// <summary>
    /// What the row pays: coins by the member count, any other kind its reward. The coin product is held to
    /// the 32-bit range, as the player state pays it, so the bar never shows a wrapped amount.
    /// </summary>
    public static int RewardAmount(Table_Middle_Complete cRow)
    {
        if ((ItemType)cRow.nRewardType != ItemType.COIN)
        {
            return cRow.nReward;
        }
        var nMembers = PlayerInfo.Instance?.SoldierList.Count ?? 0;
        return (int)Math.Clamp((long)cRow.nReward * cRow.nCoinBonusPerMember * nMembers, int.MinValue, int.MaxValue);
    }

    protected override void OnStart()
    {
        if (BTN_Reward is not null)
        {
            IUIBase.SetDelegate(BTN_Reward, OnClick_Reward);
        }
        var (cProgress, cRow) = Current();
        var bReached = cProgress is not null && cRow is not null && cProgress.nCompleteNumber >= cRow.nCompleteNumber;
        eMCReceiveState = bReached ? ReceiveState.RECEPTIABLE : ReceiveState.NONE;
        ShowState(eMCReceiveState);
        ePrevMCReceiveState = eMCReceiveState;
        fGradationTime = 0f;
    }

    protected override void OnUpdate()
    {
        var (cProgress, cRow) = Current();
        if (cProgress is null || cRow is null)
        {
            return;
        }
        var nCount = cProgress.nCompleteNumber;
        var nNeed = cRow.nCompleteNumber;
        if (PB_MC_Bar is not null)
        {
            PB_MC_Bar.Value = nCount <= 0 ? 0f : (float)nCount / nNeed;
        }
        if (cRow.nId != _nShownId || nCount != _nShownCount || nNeed != _nShownNeed)
        {
            _nShownId = cRow.nId;
            _nShownCount = nCount;
            _nShownNeed = nNeed;
            SetText(TXT_MC_Title, cRow.sTitle);
            SetText(TXT_MC_State, "(" + nCount.ToString(CultureInfo.InvariantCulture) + "/" + nNeed.ToString(CultureInfo.InvariantCulture) + ")");
        }
        if (eMCReceiveState != ePrevMCReceiveState)
        {
            ePrevMCReceiveState = eMCReceiveState;
            ShowState(eMCReceiveState);
            if (eMCReceiveState == ReceiveState.RECEPTIABLE)
            {
                fGradationTime = 0f;
            }
        }
        var sIcon = RewardIcon(cRow.nRewardType);
        if (eMCReceiveState == ReceiveState.RECEPTIABLE)
        {
            if (UI_Reward_Button_Icon is not null)
            {
                UI_Reward_Button_Icon.SpriteName = sIcon;
            }
            fGradationTime -= GameTime.DeltaTime;
            var bGlow = fGradationTime > 0f;
            if (!bGlow)
            {
                fGradationTime = 0f;
            }
            if (UI_Reward_Button_Gradation is not null)
            {
                UI_Reward_Button_Gradation.GameObject.LocalScale = bGlow ? GlowBig : GlowRest;
            }
            return;
        }
        if (UI_Reward_Icon is not null)
        {
            UI_Reward_Icon.SpriteName = sIcon;
        }
        var nReward = RewardAmount(cRow);
        if (nReward != _nShownReward && Utility.Instance is { } u)
        {
            _nShownReward = nReward;
            SetText(TXT_Reward, (ItemType)cRow.nRewardType == ItemType.COIN
                ? u.GetChangeCoin(nReward)
                : nReward.ToString(CultureInfo.InvariantCulture));
        }
        if (nCount >= nNeed)
        {
            eMCReceiveState = ReceiveState.RECEPTIABLE;
        }
    }

    /// <summary>
    /// The reward button: a member reward is paid at once; any other opens the milestone window, which pays
    /// when it is closed and runs the taken milestone's side effects with the payment.
    /// </summary>
    public void OnClick_Reward()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var (_, cRow) = Current();
        fGradationTime = GRADATION_TIME;
        if (cRow is null)
        {
            return;
        }
        var eReward = (ItemType)cRow.nRewardType;
        if (PlayerInfo.IsSoldierItem(eReward))
        {
            var eType = eMissionType;
            RecordManager.RunUnit("milestone member " + eType, () =>
            {
                SetHostReceiveState(eType, ReceiveState.NONE);
                PlayerInfo.Instance?.ReceiveReward_MiddleComplete(eType);
            });
            return;
        }
        if (PopUpManager.ExecutePopUp(PopUpType.MIDDLE_COMPLETE) is PopUpMiddleComplete popUp)
        {
            popUp.SetData(RewardIcon(cRow.nRewardType), eMissionType, eReward, RewardAmount(cRow));
            popUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Quillfair);
        }
    }

    /// <summary>The side effects of a milestone paid through its window: an analytics event and, per kind, an ad count or reward points.</summary>
    public static void WaitAds(MissionType _eType)
    {
        switch (_eType)
        {
            case MissionType.ERRAND:
                Utility.SetEvent("업무완료보상", EAnalType.DEFAULT);
                if (AdsManager.Instance is { } ads)
                {
                    ads.AddCount(ref ads.nErrandCnt, AdsManager.ERRAND_DUE);
                }
                break;
            case MissionType.WORK:
                Utility.SetEvent("훈련완료보상", EAnalType.DEFAULT);
                QFData.GetQF(EQFType.Star1, EQF.Star1);
                break;
            case MissionType.TRAINING:
                Utility.SetEvent("작전완료보상", EAnalType.DEFAULT);
                QFData.GetQF(EQFType.Star1, EQF.Star1);
                break;
            case MissionType.PLAN:
                Utility.SetEvent("전투완료보상", EAnalType.DEFAULT);
                QFData.GetQF(EQFType.Star2, EQF.Star2);
                break;
            default:
                break;
        }
    }

    /// <summary>The milestone window's result handler: the window pays by itself, so there is nothing to do.</summary>
    public void MsgReturn_Quillfair(PopUpResultType _eResult, object[] _values)
    {
    }

    /// <summary>Sets the receive state of the kind's bar through its screen's host (errand or mission screen).</summary>
    public static void SetHostReceiveState(MissionType _eType, ReceiveState _eState)
    {
        var ui = UIManager.Instance;
        if (ui is null)
        {
            return;
        }
        switch (_eType)
        {
            case MissionType.ERRAND:
                if (ui.dicUI.GetValueOrDefault(UIType.ERRAND) is UIErrand errand)
                {
                    errand.UIBarrackObj?.SetReceiveState(_eState);
                }
                break;
            case MissionType.WORK or MissionType.TRAINING or MissionType.PLAN:
                MissionGround(ui, _eType)?.SetReceiveState(_eState);
                break;
            default:
                break;
        }
    }

    private static UIMTGround? MissionGround(UIManager ui, MissionType eType) => ui.dicUI.GetValueOrDefault((UIType)(int)eType) switch
    {
        UIWork s => s.UIMTG,
        UITraining s => s.UIMTG,
        UIPlan s => s.UIMTG,
        _ => null,
    };

    private (MiddleComplete?, Table_Middle_Complete?) Current()
    {
        var p = PlayerInfo.Instance;
        var tables = TableManager.Instance;
        if (p is null || tables is null || !p.dicMiddleComplete.TryGetValue(eMissionType, out var cProgress)
            || !tables.cTableMC.TryGetValue(eMissionType, out var rows))
        {
            return (null, null);
        }
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].nId == cProgress.nTableIndex)
            {
                return (cProgress, rows[i]);
            }
        }
        return (cProgress, null);
    }

    private void ShowState(ReceiveState eState)
    {
        UI_Reward_BG?.GameObject.SetActive(eState != ReceiveState.RECEPTIABLE);
        BTN_Reward?.GameObject.SetActive(eState == ReceiveState.RECEPTIABLE);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
