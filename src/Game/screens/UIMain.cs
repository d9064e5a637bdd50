/*
 * Runs the in-game HUD as a set of nullable widgets that are wired once and then polled. UIManager
 * calls CreateUI on the new instance, which pairs badges with their owners, writes the tooltips
 * and binds the buttons; from then on its OnUpdate calls UpdateUI. Each refresh copies the
 * player's unlock flags into one array, from which the tab locks are worked out, and rewrites a
 * counter only when it differs from its cached value. Clicks go the other way: a tab click sets
 * eType, dims the button and asks UIManager for the screen, while a side button opens a pop-up and
 * gives eType back to the shown tab when it exits.
 */
using System.Globalization;

namespace Game;

/// <summary>
/// The HUD: the counters of the top bar, the six tab buttons with their locks, the side buttons that open
/// windows, the reward-points and ad-for-stars buttons and a new-item badge on every tab and side button.
/// The screen manager makes it once and refreshes it every frame.
/// </summary>
public partial class UIMain : IUIBase, IUIUpdateable
{
    /// <summary>The grey of a locked tab's title (139/255).</summary>
    public static readonly Rgba LockedTitle = new(0.54509807f, 0.54509807f, 0.54509807f, 1f);

    public Label? TXT_Member;

    /// <summary>Shows the honour, whatever its name says.</summary>
    public Label? TXT_Medal;
    public Label? TXT_Star;
    public Label? TXT_Gold;

    /// <summary>
    /// UpdateLock greys a locked tab's title and whitens it on unlocking; UpdateDim whitens the
    /// title of the tab being left.
    /// </summary>
    public Label? TXT_Title_Errand;
    public Label? TXT_Title_Work;
    public Label? TXT_Title_Training;
    public Label? TXT_Title_Plan;
    public Label? TXT_Title_Medal;
    public Label? TXT_Title_PX;

    /// <summary>
    /// UpdateLocks covers the other five tabs but not BTN_Errand, the tab the game starts on.
    /// </summary>
    public Button? BTN_Errand;
    public Button? BTN_Work;
    public Button? BTN_Training;
    public Button? BTN_Plan;
    public Button? BTN_Medal;
    public Button? BTN_PX;

    /// <summary>
    /// SetPXMode hides three of these side buttons on the PX tab; BTN_Set stays visible there.
    /// </summary>
    public Button? BTN_MissionLib;
    public Button? BTN_MemberManage;
    public Button? BTN_Set;
    public Button? BTN_StageAdd;

    /// <summary>
    /// CheckQFImg copies the sprite name of one of the two pictures below onto this button, so they
    /// serve as sources for its look.
    /// </summary>
    public Button? BTN_QF;
    public SpriteWidget? tex_QFConnect;
    public SpriteWidget? tex_QFDisconnect;

    public Button? BTN_Ad;
    public Label? TXT_Ad_Max;
    public Label? TXT_Ad_Value;

    public Button? BTN_Member;
    public Button? BTN_Honor;
    public Button? BTN_Star;
    public Button? BTN_Gold;

    /// <summary>
    /// Tooltip boxes, each visible only while its button is held; WriteTooltips hides them at the
    /// start.
    /// </summary>
    public GameObject? OBJ_Member;
    public GameObject? OBJ_Honor;
    public GameObject? OBJ_Star;
    public GameObject? OBJ_Gold;
    public GameObject? OBJ_Errand;
    public GameObject? OBJ_Work;
    public GameObject? OBJ_Training;
    public GameObject? OBJ_Plan;
    public GameObject? OBJ_Medal;
    public GameObject? OBJ_PX;
    public GameObject? OBJ_Lib;
    public GameObject? OBJ_Manager;
    public GameObject? OBJ_StageAdd;
    public GameObject? OBJ_QF;

    public Label? Sub_Member;
    public Label? Sub_Honor;
    public Label? Sub_Star;
    public Label? Sub_Gold;
    public Label? Sub_Errand;
    public Label? Sub_Work;
    public Label? Sub_Training;
    public Label? Sub_Plan;
    public Label? Sub_Medal;
    public Label? Sub_PX;
    public Label? Sub_Lib;
    public Label? Sub_Manager;
    public Label? Sub_StageAdd;
    public Label? Sub_QF;

    /// <summary>The nine badge sprites in badge order: errand, work, training, tactic, medal, members, book, re-founding, PX.</summary>
    public List<SpriteWidget> UI_NewList = [];
    /// <summary>
    /// Badge sprite by owner, filled in CreateUI. An owner whose sprite is missing from UI_NewList
    /// has no key, so look it up with a test.
    /// </summary>
    public Dictionary<UIType, SpriteWidget> dicNewUI = [];

    // The unlock flags of the frame by lock, read once a frame.
    private readonly bool[] _bUnlocked = new bool[UnlockCount];

    /// <summary>A member was added since the member window was last open.</summary>
    public bool bManageNew;

    /// <summary>The chosen tab, or the side button whose window is open.</summary>
    public UIType eType = UIType.ERRAND;

    /// <summary>
    /// UpdateDim's memory of the chosen tab. After each call both pairs hold the same button and
    /// title, which lets the next call restore that tab before dimming the new one; all are null
    /// before the first call.
    /// </summary>
    public Button? ClickButton;
    public Label? TitleText;
    public Button? PrevClickButton;
    public Label? PrevTitleText;

    /// <summary>The field background behind the tab screens; hidden on the PX tab.</summary>
    public GameObject? obj_bg;

    /// <summary>The PX item the ad-for-stars button mirrors, and its shop row.</summary>
    public PXInfo? cPXInfo;
    public Table_Shop? TS;

    // The counters as last written, so a frame formats only what moved.
    private int _nShownMembers = -1;
    /// <summary>
    /// Starting at -1 makes even a first value of 0 count as a change, so the label is written on
    /// the first refresh.
    /// </summary>
    private int _nShownMax = -1;
    private int _nShownHonor = -1;
    private int _nShownStar = -1;
    private long _uShownGold = -1;
    private int _nShownAdCount = -1;
    private int _nShownAdLimit = -1;

    /// <summary>
    /// Entry i owns UI_NewList[i]: index 5 is MEMBER_MANAGE, and PX comes last rather than right
    /// after MEDAL. Reordering one list without the other puts badges on the wrong buttons.
    /// </summary>
    private static readonly UIType[] BadgeOrder =
    [
        UIType.ERRAND, UIType.WORK, UIType.TRAINING, UIType.PLAN, UIType.MEDAL,
        UIType.MEMBER_MANAGE, UIType.MISSION_LIB, UIType.STAGE_ADD, UIType.PX,
    ];

    public override void CreateUI()
    {
        dicNewUI.Clear();
        // Stops at the shorter list, so a template with fewer sprites loses the last badges
        // instead of throwing.
        for (var i = 0; i < BadgeOrder.Length && i < UI_NewList.Count; i++)
        {
            dicNewUI[BadgeOrder[i]] = UI_NewList[i];
        }
        SetPXMode(false);
        WriteTooltips();
        eType = UIType.ERRAND;
        BindButtons();
        BindAdItem();
        // Delayed until after CreateUI has returned. SetPXMode has already shown the button by the
        // service flag alone; CheckQF also requires a QFManager and asks it for the link state.
        Invoke(nameof(CheckQF), 0.01f);
    }

    public override void DeleteUI()
    {
    }

    public override void EnableUI()
    {
    }

    public override void DisableUI()
    {
    }

    public override void Init()
    {
    }

    /// <summary>The frame's refresh: locks, badges, then the counters.</summary>
    public void UpdateUI()
    {
        var p = PlayerInfo.Instance;
        if (p is null)
        {
            return;
        }
        // Must come before the locks and badges, which would otherwise work from the previous
        // frame's flags.
        ReadUnlocks(p);
        UpdateLocks();
        Update_NewUI(p);
        UpdateCounters(p);
        FollowAdItem();
    }

    private void UpdateCounters(PlayerInfo p)
    {
        var nMembers = p.SoldierList.Count;
        // Either half can change the text: with 9 members, raising the limit from 10 to 12 turns
        // "9/10" into "9/12".
        if (nMembers != _nShownMembers || p.nMaxSoldier != _nShownMax)
        {
            _nShownMembers = nMembers;
            _nShownMax = p.nMaxSoldier;
            SetLabel(TXT_Member, nMembers.ToString(CultureInfo.InvariantCulture) + "/" + p.nMaxSoldier.ToString(CultureInfo.InvariantCulture));
        }
        if (p.nHonor != _nShownHonor)
        {
            _nShownHonor = p.nHonor;
            SetLabel(TXT_Medal, p.nHonor.ToString(CultureInfo.InvariantCulture));
        }
        if (p.nStar != _nShownStar)
        {
            _nShownStar = p.nStar;
            SetLabel(TXT_Star, p.nStar.ToString(CultureInfo.InvariantCulture));
        }
        // Without a Utility the cache stays untouched, so the amount is tried again next frame
        // rather than being taken as shown.
        if (p.uCoin != _uShownGold && Utility.Instance is { } u)
        {
            _uShownGold = p.uCoin;
            SetLabel(TXT_Gold, u.GetChangeCoin(p.uCoin));
        }
    }

    /// <summary>
    /// The unlock conditions here are fixed text, while the locks follow PlayerInfo.dicUnLock; a
    /// changed condition has to be changed here as well.
    /// </summary>
    private void WriteTooltips()
    {
        GameObject?[] boxes = [OBJ_Member, OBJ_Honor, OBJ_Star, OBJ_Gold, OBJ_Errand, OBJ_Work, OBJ_Training, OBJ_Plan, OBJ_Medal, OBJ_PX, OBJ_Lib, OBJ_Manager, OBJ_StageAdd, OBJ_QF];
        foreach (var box in boxes)
        {
            box?.SetActive(false);
        }
        SetLabel(Sub_Member, "보유길드원");
        SetLabel(Sub_Honor, "명예포인트\n재창단, 룰렛에서 획득");
        SetLabel(Sub_Star, "스타포인트\n도감,미션,룰렛\n상점 등에서 획득");
        SetLabel(Sub_Gold, "골드");
        SetLabel(Sub_Errand, "골드 획득");
        SetLabel(Sub_Work, "업무 슬롯 2개\n구입 시 오픈");
        SetLabel(Sub_Training, "길드원 10인\n충족시 오픈");
        SetLabel(Sub_Plan, "길드원 15인\n충족시 오픈");
        SetLabel(Sub_Medal, "훈련,작전,전투 10레벨\n업그레이드 달성시 오픈");
        SetLabel(Sub_PX, "훈련 슬롯 2개\n구입 시 오픈");
        SetLabel(Sub_Lib, "달성 목표");
        SetLabel(Sub_Manager, "병력 업그레이드\n판매");
        SetLabel(Sub_StageAdd, "훈련,작전,전투 10레벨\n업그레이드 달성시 오픈");
        SetLabel(Sub_QF, "퀼 페어");
    }

    private void BindButtons()
    {
        SetDelegate(BTN_Errand, OnClick_Errand);
        SetDelegate(BTN_Work, OnClick_Work);
        SetDelegate(BTN_Training, OnClick_Training);
        SetDelegate(BTN_Plan, OnClick_Plan);
        SetDelegate(BTN_Medal, OnClick_Medal);
        SetDelegate(BTN_PX, OnClick_PX);
        SetDelegate(BTN_MissionLib, OnClick_MissionLib);
        SetDelegate(BTN_MemberManage, OnClick_MemberManage);
        SetDelegate(BTN_Set, OnClick_Set);
        SetDelegate(BTN_StageAdd, OnClick_StageAdd);
        SetDelegate(BTN_QF, Click_Quillfair);
        SetDelegate(BTN_Ad, OnClick_Ad);

        // Each handler reads its box field when the button is pressed or released, and a missing
        // box is skipped. BTN_Set and BTN_Ad have no tooltip.
        PressDelegate(BTN_Member, (_, held) => OBJ_Member?.SetActive(held));
        PressDelegate(BTN_Honor, (_, held) => OBJ_Honor?.SetActive(held));
        PressDelegate(BTN_Star, (_, held) => OBJ_Star?.SetActive(held));
        PressDelegate(BTN_Gold, (_, held) => OBJ_Gold?.SetActive(held));
        PressDelegate(BTN_Errand, (_, held) => OBJ_Errand?.SetActive(held));
        PressDelegate(BTN_Work, (_, held) => OBJ_Work?.SetActive(held));
        PressDelegate(BTN_Training, (_, held) => OBJ_Training?.SetActive(held));
        PressDelegate(BTN_Plan, (_, held) => OBJ_Plan?.SetActive(held));
        PressDelegate(BTN_Medal, (_, held) => OBJ_Medal?.SetActive(held));
        PressDelegate(BTN_PX, (_, held) => OBJ_PX?.SetActive(held));
        PressDelegate(BTN_MissionLib, (_, held) => OBJ_Lib?.SetActive(held));
        PressDelegate(BTN_MemberManage, (_, held) => OBJ_Manager?.SetActive(held));
        PressDelegate(BTN_StageAdd, (_, held) => OBJ_StageAdd?.SetActive(held));
        PressDelegate(BTN_QF, (_, held) => OBJ_QF?.SetActive(held));
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void PlayClick() => SoundManager.Instance?.CreateSound(SC.CLICK);
}
