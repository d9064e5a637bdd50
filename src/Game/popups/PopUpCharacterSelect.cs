/*
 * The picks in cSelectCharacterList drive the window: a card's tick reaches SelectCharacter, which
 * changes that list and the figures on the crew places, and UpdateUI then derives nTotalAttack,
 * nRate and the visible counts from it. The start path reads those two numbers, so UpdateUI has to
 * run after a change to the picks. StartDirection must come before SetData, whose redraw indexes
 * the ability positions filled there. StartButton goes through the attack check, the duration
 * warning and the rate warning in that order, and the warnings continue through callbacks that
 * lead to StartMission. Figures and the monster come from CharacterMix and are handed back when
 * replaced, unticked or destroyed.
 */
using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The crew picker: lists the members for one ready work, training or tactic slot (idle members with the
/// asked specialties first, then other idle members, then busy ones who cannot be picked), counts the picks and
/// the matched specialties, shows the success rate and the expected duration, warns when the mission is slow
/// or may fail, and on confirmation starts the slot with the picked crew.
/// </summary>
public class PopUpCharacterSelect : PopUpCardList
{
    /// <summary>
    /// Shown instead of a duration while the picks have no attack, since the work is divided by
    /// that attack.
    /// </summary>
    public const string TXT_TIME_UNKNOWN = "?";
    public const string TIME_TAG = "<time> ";
    public const string CHECK_TAG = "<check> ";
    public const string NO_ATTACK_TITLE = "임무 시작 실패";
    public const string NO_ATTACK_TEXT = "공격력이 없는 병력으로는\n임무를 끝낼 수 없습니다.";

    /// <summary>The colour of a success rate below 100.</summary>
    public static readonly Rgba RateShortColour = new(0.31764707f, 0.5647059f, 0.40784314f, 1f);

    public TextureWidget? TEX_BG;
    public Button? BTN_Exit;
    public Button? BTN_Start;
    public PressScaleEffect? BS_Start_ANI;
    public SpriteWidget? UI_WorkStartGlow;
    public Label? TXT_WorkStart;
    public Label? TXT_WorkStartDesc;
    public SpriteWidget? UI_RewardIcon;
    public Label? TXT_MissionReward;
    public Label? TXT_MissionTime;
    public Label? TXT_SuccessRate;
    public SpriteWidget? UI_Success_Rate_Checkmark;
    public Label? TXT_Soldier_Number;
    public SpriteWidget? UI_Soldier_Checkmark;
    public Label? TXT_Ability_Number;
    public SpriteWidget? UI_Ability_Checkmark;
    public List<Toggle> TG_MemberList = [];
    public List<Toggle> TG_AbilityList = [];
    public List<Label> listCharPos = [];
    public GameObject? trmMonPos;
    public Widget? UI_BG;
    public GameObject? UI_BG2;

    public MissionType eMissionType;
    public Table_Main TableData = new();
    public SlotInfo SlotData = new();
    public Table_Field FieldTable = new();
    /// <summary>
    /// The display order of the cards, built by SetCharacterSlot.
    /// </summary>
    public List<SoldierInfo> cSoldierInfoList = [];
    /// <summary>
    /// Scratch list for one group of members. Its user clears it before filling, because
    /// AppendStrongestFirst sorts and copies it but does not empty it.
    /// </summary>
    public List<SoldierInfo> cTempSoldierInfoList = [];
    public List<CharacterSlot> cSelectCharacterList = [];
    /// <summary>
    /// Attack sum of the current picks, rebuilt from zero by each UpdateUI. It is the divisor of
    /// the duration, and zero or less refuses the start.
    /// </summary>
    public int nTotalAttack;
    /// <summary>
    /// Success rate in percent. UpdateUI writes it for WORK, TRAINING and PLAN; for another type it
    /// keeps its earlier value.
    /// </summary>
    public int nRate;
    public List<AbilityType> LinkAbilityList = [];
    /// <summary>
    /// X positions of the ability toggles when fewer than eight specialties are asked;
    /// LongAbilityPosList serves eight or more.
    /// </summary>
    public List<float> ShortAbilityPosList = [];
    public List<float> LongAbilityPosList = [];
    /// <summary>
    /// Keyed by crew place, 0 to 7. A null value means the place is free.
    /// </summary>
    public Dictionary<int, CharSelectInfo?> dicCharSelectAni = [];

    /// <summary>The mission's monster preview.</summary>
    public MonsterAni? cMonster;

    /// <summary>The developer preview's monster names "001" to "030" and the next one to show.</summary>
    public string[] arr_tmp = [.. Enumerable.Range(1, 30).Select(n => n.ToString("000", CultureInfo.InvariantCulture))];
    /// <summary>
    /// Index into arr_tmp, kept below its length by the modulo in OnUpdate.
    /// </summary>
    public int nCnt;

    /// <summary>
    /// Specialties of the crew not yet matched to an asked one. UpdateUI refills it and uses it up
    /// on each redraw.
    /// </summary>
    private readonly List<AbilityType> _pool = [];

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Start, StartButton);
        Enable(BTN_Start, false);
        // Both rows start at 90 and differ in spacing: the third toggle (i = 2) stands at 90 + 112
        // = 202 in the short row and at 90 + 74 = 164 in the long one.
        for (var i = 0; i < TG_AbilityList.Count; i++)
        {
            ShortAbilityPosList.Add(90f + (56f * i));
            LongAbilityPosList.Add(90f + (37f * i));
        }
        for (var i = 0; i < 8; i++)
        {
            dicCharSelectAni[i] = null;
        }
    }

    /// <summary>Takes the slot to start, lists the members and shows the mission.</summary>
    public void SetData(MissionType _eType, Table_Main _cTable, SlotInfo _cSlot, Table_Field _cField)
    {
        eMissionType = _eType;
        TableData = _cTable ?? throw new ArgumentNullException(nameof(_cTable));
        SlotData = _cSlot ?? throw new ArgumentNullException(nameof(_cSlot));
        FieldTable = _cField ?? throw new ArgumentNullException(nameof(_cField));
        // Needs TableData from above for the asked specialties, and empties the picks, so it must
        // come before UpdateUI counts them.
        SetCharacterSlot();
        ScrollSet(SCROLL_Character, cCharacterSlotList);
        foreach (var t in TG_AbilityList)
        {
            t.GameObject.SetActive(false);
        }
        InitUI();
        UpdateUI();
    }

    /// <summary>A card's tick: false when the crew is already full, and nothing changes.</summary>
    public bool SelectCharacter(CharacterSlot _cSlot, bool _bAdd)
    {
        ArgumentNullException.ThrowIfNull(_cSlot);
        if (_bAdd)
        {
            if (cSelectCharacterList.Count >= TableData.nMember)
            {
                return false;
            }
            cSelectCharacterList.Add(_cSlot);
            AddCharAni(_cSlot.cSoldierInfo!);
        }
        else if (cSelectCharacterList.Remove(_cSlot))
        {
            // Reached when the card really was among the picks. Unticking a card that was not
            // picked therefore leaves the figures alone.
            DeleteCharAni(_cSlot.cSoldierInfo!);
        }
        UpdateUI();
        return true;
    }

    /// <summary>The monster goes behind a window opened over the picker and comes forward again when it closes.</summary>
    public override void CurrentPopUp(IPopUp top)
    {
        if (cMonster?.MR is { } renderer)
        {
            // One above this panel's order while this window is on top, otherwise one below: a
            // panel order of 20 gives 21 or 19.
            renderer.SortingOrder = PanelSortingOrder() + (ReferenceEquals(top, this) ? 1 : -1);
        }
    }

    public void ExitButton()
    {
        if (!bInputPossible)
        {
            return;
        }
        // ReturnMonster also clears the field, so the later call from OnDestroy does not hand the
        // same monster back twice.
        ReturnMonster();
        Close(PopUpResultType.EXIT);
        SoundManager.Instance?.CreateSound(SC.CLICK);
    }

    public void StartButton()
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        // Comes first because IsTimeShort divides by nTotalAttack, which is above zero once this
        // check has passed.
        if (RefuseCrewWithoutAttack())
        {
            return;
        }
        if (IsTimeShort())
        {
            // The dialog decides from here: nothing starts unless its callback receives CHECK_2.
            // The time is copied from the label, so the warning repeats the duration the window
            // shows.
            Ask(SC.UI_WORK_SHORTFALL, TIME_TAG + SC.HOUR + ": " + (TXT_MissionTime?.Text ?? "") + "\n\n" + SC.UI_WORK_SHORTFALL_INFO, MsgReturn_TimeShortfall);
            return;
        }
        CheckRateThenStart();
    }

    /// <summary>"그냥 시작" on the duration warning goes on to the rate check.</summary>
    public void MsgReturn_TimeShortfall(PopUpResultType _eResult, object[] _values)
    {
        // Another result does nothing, so the picker stays open with its picks and the player can
        // choose again.
        if (_eResult == PopUpResultType.CHECK_2)
        {
            CheckRateThenStart();
        }
    }

    /// <summary>"그냥 시작" on the rate warning starts the mission.</summary>
    public void MsgReturn_SuccessShortfall(PopUpResultType _eResult, object[] _values)
    {
        if (_eResult == PopUpResultType.CHECK_2)
        {
            StartMission();
        }
    }

    /// <summary>Sends the start request with the picked crew; each member is saved with the slot's mission first.</summary>
    public void StartMission()
    {
        // A slot that is no longer ready would not start, and the crew marked busy for it would stay busy.
        if (SlotData.eProgressType != ProgressType.READY)
        {
            HDL.LogError("crew picker", "slot not ready", eMissionType, SlotData.nIndex);
            if (bInputPossible)
            {
                ReturnMonster();
                Close(PopUpResultType.EXIT);
            }
            return;
        }
        // Checked again because StartMission is public and can be called without passing through
        // StartButton. It stands before the loop that marks members, so a refused crew stays idle.
        if (RefuseCrewWithoutAttack())
        {
            return;
        }
        // nTotalAttack and nRate are the values of the last UpdateUI, so the request carries the
        // numbers the player saw.
        var cStart = new MissionStart
        {
            nSlotIndex = SlotData.nIndex,
            eMissionType = eMissionType,
            nTotalAttack = nTotalAttack,
            nSuccessRate = nRate,
            uTrainingValue = WorkAmount(),
        };
        var cCrew = new List<SoldierInfo>(cSelectCharacterList.Count);
        foreach (var card in cSelectCharacterList)
        {
            var m = card.cSoldierInfo!;
            cStart.SoldierList.Add(m.nIndex);
            // From here IsIdle reports the member as busy. The mark must be set before
            // Save_Soldiers below, or the save would hold him without his mission.
            m.cMissionInfo.nIndex = SlotData.nIndex;
            m.cMissionInfo.eMissionType = eMissionType;
            cCrew.Add(m);
        }
        RecordManager.Instance?.Save_Soldiers(cCrew, false);
        var cPlayer = PlayerInfo.Instance;
        cPlayer?.DefaultSlotStart(cStart);
        cPlayer?.PopUpExit();
        if (bInputPossible)
        {
            ReturnMonster();
            Close(PopUpResultType.EXIT);
        }
    }

    // However the window ends, the pools get back every figure and the monster it took.
    protected override void OnDestroy()
    {
        // Covers endings that did not go through ExitButton or StartMission, and frees the crew
        // figures, which those two leave standing.
        ReturnMonster();
        for (var k = 0; k < 8; k++)
        {
            if (dicCharSelectAni.GetValueOrDefault(k) is { } info)
            {
                CharacterMix.DeleteCharacter(info.CharAni);
                dicCharSelectAni[k] = null;
            }
        }
        base.OnDestroy();
    }

    // Developer preview: more than three fingers show the next monster of the list attacking.
    protected override void OnUpdate()
    {
        if (PlayerInfo.Instance is not { CHEAT: true } || InputState.TouchCount <= 3 || CharacterMix.Instance is not { } cMix)
        {
            return;
        }
        // The field holds a single monster, so the one shown now has to go back before the next
        // overwrites it.
        ReturnMonster();
        cMonster = cMix.CreateMonster(false, (UI_BG?.Depth ?? 0) + 1, UI_BG2, trmMonPos?.LocalPosition ?? Vector3.Zero, MissionType.MAX, 1f, SlotData, true, arr_tmp[nCnt]);
        cMonster?.CheatAttack();
        // Counts 0 to 29 and wraps: after "030" at index 29 comes "001" again.
        nCnt = (nCnt + 1) % arr_tmp.Length;
    }

    /// <summary>Members with the asked specialties first, then other idle members (each group strongest first), then busy ones.</summary>
    public void SetCharacterSlot()
    {
        // The picks refer to these cards, so the cards and the lists below are cleared together; a
        // pick left over would point to a destroyed card.
        foreach (var card in cCharacterSlotList)
        {
            Engine.DestroyImmediate(card.GameObject);
        }
        cCharacterSlotList.Clear();
        cSelectCharacterList.Clear();
        cSoldierInfoList.Clear();
        var cRoster = PlayerInfo.Instance?.SoldierList ?? [];
        var cUtility = Utility.Instance!;
        // One pass per asked specialty, in table order, so members matching the first one lead the
        // list whatever their strength against later groups.
        foreach (var nAbility in TableData.nAbility)
        {
            cTempSoldierInfoList.Clear();
            foreach (var m in cRoster)
            {
                // The Contains test keeps a member to one card: someone matching both the first
                // and the second specialty is listed with the first and skipped in the second
                // pass.
                if (IsIdle(m) && cUtility.AbilityTypeCompare(m.eAbilityType, (AbilityType)nAbility) && !cSoldierInfoList.Contains(m))
                {
                    cTempSoldierInfoList.Add(m);
                }
            }
            AppendStrongestFirst();
        }
        cTempSoldierInfoList.Clear();
        foreach (var m in cRoster)
        {
            if (IsIdle(m) && !cSoldierInfoList.Contains(m))
            {
                cTempSoldierInfoList.Add(m);
            }
        }
        AppendStrongestFirst();
        // Busy members keep their roster order; this group is not sorted.
        foreach (var m in cRoster)
        {
            if (!IsIdle(m))
            {
                cSoldierInfoList.Add(m);
            }
        }
        MakeCards(cSoldierInfoList, (card, m) =>
        {
            card.SetFunParent(this);
            card.SetInfo(m);
        });
    }

    /// <summary>The mission's background, reward icon and reward amount with the field's multiplier and the medal bonus.</summary>
    public void InitUI()
    {
        var cField = TableManager.Instance!.GetField(SlotData.nFieldID);
        if (TEX_BG is not null && cField is not null)
        {
            // Prefers the background already held in dic_BG and otherwise names a new asset after
            // the field's background.
            TEX_BG.Texture = CharacterMix.Instance?.dic_BG.GetValueOrDefault(cField.sBackground) is { } cBG
                ? new TextureAsset(cBG.Name, cBG.Width, cBG.Height)
                : new TextureAsset(cField.sBackground);
        }
        // SetData may run again on the same window, so a monster from the earlier mission is
        // returned before a new one is made.
        ReturnMonster();
        cMonster = CharacterMix.Instance?.CreateMonster(false, (UI_BG?.Depth ?? 0) + 1, UI_BG2, trmMonPos?.LocalPosition ?? Vector3.Zero, eMissionType, 1f, SlotData, true, null);
        if (cMonster?.MR is { } renderer)
        {
            renderer.SortingOrder = PanelSortingOrder() + 1;
        }
        var cUtility = Utility.Instance!;
        if (UI_RewardIcon is not null)
        {
            UI_RewardIcon.SpriteName = cUtility.GetInconName((ItemType)TableData.nRewardType);
        }
        // The reward as the row shows it and the mission pays it.
        SetText(TXT_MissionReward, cUtility.GetChangeCoin(PlayerInfo.GetSlotReward(eMissionType, TableData, FieldTable)));
    }

    /// <summary>Counts the picks and matched specialties and redraws the counts, the start button, the rate and the duration.</summary>
    public void UpdateUI()
    {
        var p = cSelectCharacterList.Count;
        var m = TableData.nMember;
        // Either the check mark or the count is visible: 2 of 3 picks show "2 / 3", and 3 of 3
        // show the mark. A mission asking for no members shows the mark at once.
        Show(UI_Soldier_Checkmark, p >= m);
        Show(TXT_Soldier_Number, p < m);
        if (p < m)
        {
            SetText(TXT_Soldier_Number, Number(p) + " / " + Number(m));
        }
        for (var k = 0; k < TG_MemberList.Count; k++)
        {
            TG_MemberList[k].GameObject.SetActive(k < m);
            TG_MemberList[k].SetValue(k < p, notify: false);
        }

        var cUtility = Utility.Instance!;
        var r = TableData.nAbility.Count;
        var cPos = r < 8 ? ShortAbilityPosList : LongAbilityPosList;
        LinkAbilityList.Clear();
        for (var k = 0; k < TG_AbilityList.Count; k++)
        {
            var t = TG_AbilityList[k];
            // Toggles beyond the asked specialties are hidden. Specialties beyond the number of
            // toggles are neither shown nor counted, as the matching loop below has the same
            // bound.
            if (k >= r)
            {
                t.GameObject.SetActive(false);
                continue;
            }
            var eNeed = (AbilityType)TableData.nAbility[k];
            LinkAbilityList.Add(eNeed);
            t.GameObject.SetActive(true);
            t.GameObject.LocalPosition = new Vector3(cPos[k], t.GameObject.LocalPosition.Y, 1f);
            // Starts unticked on every redraw; the matching loop below ticks those the crew
            // covers.
            t.SetValue(false, notify: false);
            if (t.GameObject.Find("Background")?.GetComponent<SpriteWidget>() is { } icon)
            {
                icon.SpriteName = SC.UI_ABILBITY_NAME + Number(cUtility.GetAbilityType(eNeed));
            }
        }

        nTotalAttack = 0;
        _pool.Clear();
        foreach (var card in cSelectCharacterList)
        {
            nTotalAttack += MedalManager.AttackCalculate(card.cSoldierInfo!, false);
            // Gathers the specialties of the whole crew in one pool, so it does not matter which
            // member supplies which.
            cUtility.GetAddAbilityTypeList(card.cSoldierInfo!.eAbilityType, _pool);
        }
        var i = 0;
        var j = 0;
        for (var k = 0; k < r && k < TG_AbilityList.Count; k++)
        {
            j++;
            // A match is taken out of the pool, so one specialty covers one request. Asked A, A, B
            // with a crew holding A and B: the first A matches, the second finds none, B matches,
            // giving i = 2 and j = 3.
            var at = _pool.IndexOf((AbilityType)TableData.nAbility[k]);
            if (at >= 0)
            {
                i++;
                _pool.RemoveAt(at);
                TG_AbilityList[k].SetValue(true, notify: false);
            }
        }
        // With no specialty asked, i and j are both 0 and the check mark shows.
        Show(UI_Ability_Checkmark, i >= j);
        Show(TXT_Ability_Number, i < j);
        if (i < j)
        {
            SetText(TXT_Ability_Number, Number(i) + " / " + Number(j));
        }

        var bFull = p >= m;
        if (BTN_Start is not null)
        {
            BTN_Start.IsEnabled = bFull;
        }
        if (BS_Start_ANI is not null)
        {
            BS_Start_ANI.Enabled = bFull;
        }
        if (TXT_WorkStart is not null)
        {
            // The caption sits higher while the line about missing people is shown below it, and
            // drops to 2 once that line is empty.
            TXT_WorkStart.GameObject.LocalPosition = new Vector3(0f, bFull ? 2f : 13f, 0f);
            TXT_WorkStart.Color = Rgba.White;
        }
        if (TXT_WorkStartDesc is not null)
        {
            TXT_WorkStartDesc.Color = Rgba.White;
        }
        SetText(TXT_WorkStartDesc, bFull ? "" : "(" + Number(m - p) + SC.UI_NEED_PEOPLE + ")");
        Show(UI_WorkStartGlow, bFull);

        if (eMissionType is MissionType.WORK or MissionType.TRAINING or MissionType.PLAN)
        {
            // The matched share of the ability bonus, or the full bonus when nothing is asked. The
            // float cast matters, since 2 / 3 in integers would be 0; the cast to int below then
            // drops the fraction, so a share of 33.3 adds 33.
            var fShare = j == 0 ? NC.WORK_ABILITY_SUCCESS_VAL : (float)i / (float)j * NC.WORK_ABILITY_SUCCESS_VAL;
            nRate = NC.WORK_ABILITY_BASE_SUCCESS_VAL + (int)fShare;
            Show(UI_Success_Rate_Checkmark, nRate >= NC.SUCCESS_SHORTFALL);
            if (TXT_SuccessRate is not null)
            {
                TXT_SuccessRate.Color = nRate >= NC.SUCCESS_SHORTFALL ? Rgba.White : RateShortColour;
            }
            SetText(TXT_SuccessRate, Number(nRate) + "%");
        }

        // Work divided by attack, as a float: 300 work against 40 attack gives 7.5, where integer
        // division would give 7.
        SetText(TXT_MissionTime, nTotalAttack <= 0
            ? TXT_TIME_UNKNOWN
            : cUtility.GetTimeSimple((float)WorkAmount() / nTotalAttack));
    }

    /// <summary>Puts the member on the first free crew place (place 0 when all eight are taken).</summary>
    public void AddCharAni(SoldierInfo _cSoldier)
    {
        ArgumentNullException.ThrowIfNull(_cSoldier);
        var nPlace = 0;
        for (var k = 0; k < 8; k++)
        {
            // A missing key counts as free just like a null value, so this also works before
            // StartDirection has filled the dictionary.
            if (dicCharSelectAni.GetValueOrDefault(k) is null)
            {
                nPlace = k;
                break;
            }
        }
        var vPos = nPlace < listCharPos.Count ? listCharPos[nPlace].GameObject.LocalPosition : Vector3.Zero;
        HDL.Log("crew place", nPlace, vPos);
        // Matters when all eight places are taken: the figure on place 0 is released before its
        // entry is overwritten. On a free place there is no figure to release.
        CharacterMix.DeleteCharacter(dicCharSelectAni.GetValueOrDefault(nPlace)?.CharAni);
        dicCharSelectAni[nPlace] = new CharSelectInfo
        {
            nIndex = _cSoldier.nIndex,
            CharAni = CharacterMix.Instance?.CreateCharacter(true, _cSoldier.nTableIndex, (TEX_BG?.Depth ?? 0) + 1, TEX_BG?.GameObject, vPos, MissionType.NONE, null, true, CharAniState.IDLE, 1f, false),
        };
    }

    /// <summary>Frees the first crew place the member stands on.</summary>
    public void DeleteCharAni(SoldierInfo _cSoldier)
    {
        ArgumentNullException.ThrowIfNull(_cSoldier);
        for (var k = 0; k < 8; k++)
        {
            // Matched by the member's number, and the others are not moved up. With places 0, 1
            // and 2 taken, freeing 1 leaves a gap that the next AddCharAni fills.
            if (dicCharSelectAni.GetValueOrDefault(k) is { } info && info.nIndex == _cSoldier.nIndex)
            {
                CharacterMix.DeleteCharacter(info.CharAni);
                dicCharSelectAni[k] = null;
                return;
            }
        }
    }

    private void ReturnMonster()
    {
        CharacterMix.DeleteMonster(cMonster);
        cMonster = null;
    }

    private int PanelSortingOrder() => GetComponent<Panel>()?.SortingOrder ?? 0;

    /// <summary>
    /// Expects nTotalAttack above zero, which StartButton ensures by refusing other crews first.
    /// </summary>
    private bool IsTimeShort()
    {
        // Types without a limit get infinity, which a finite duration never reaches, so they bring
        // no duration warning.
        var fLimit = eMissionType switch
        {
            MissionType.WORK => NC.WORK_TIME_SHORTFALL,
            MissionType.TRAINING => NC.TRAINING_TIME_SHORTFALL,
            MissionType.PLAN => NC.PLAN_TIME_SHORTFALL,
            _ => float.PositiveInfinity,
        };
        return (float)WorkAmount() / nTotalAttack >= fLimit;
    }

    // The mission's work on this field, in 64 bits as the row counts it down.
    private long WorkAmount() => (long)TableData.nWorkAmount * FieldTable.nMultiAmount;

    // A crew without attack would never finish the work: the start is refused and the player told why.
    private bool RefuseCrewWithoutAttack()
    {
        // False lets the caller go on; true means the start is refused, even if the message window
        // could not be opened.
        if (nTotalAttack > 0)
        {
            return false;
        }
        HDL.LogError("crew picker", "crew without attack", eMissionType, SlotData.nIndex);
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage cMessage)
        {
            cMessage.SetMessage(NO_ATTACK_TITLE, PlayerInfo.MESSAGE_CHECK, NO_ATTACK_TEXT);
        }
        return true;
    }

    private void CheckRateThenStart()
    {
        // A rate equal to the limit passes without a warning, matching the check mark and colour
        // set in UpdateUI.
        if (nRate < NC.SUCCESS_SHORTFALL)
        {
            var sInfo = eMissionType == MissionType.WORK ? SC.UI_SUCCESS_SHORTFALL_INFO_1 : SC.UI_SUCCESS_SHORTFALL_INFO_2;
            Ask(SC.UI_SUCCESS_WORKFALL, CHECK_TAG + SC.SUCCESS_RATE + ": " + (TXT_SuccessRate?.Text ?? "") + "\n\n" + sInfo, MsgReturn_SuccessShortfall);
            return;
        }
        StartMission();
    }

    private static void Ask(string sTitle, string sInfo, EventMessage handler)
    {
        // If the dialog does not open, the method returns without calling the handler, so the
        // mission does not start unconfirmed.
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cDialog)
        {
            return;
        }
        // The second choice is the one that starts anyway, which is why both handlers test for
        // CHECK_2. Swapping the two texts would reverse what the player confirms.
        cDialog.SetMessage(new PopUpSetData { sTitle = sTitle, sCheck_1 = SC.UI_RECHOICE, sCheck_2 = SC.UI_WORK_JUST_START, sInfo = sInfo });
        cDialog.PopUpDelegate(PopUpResultType.CHECK, handler);
    }

    private void AppendStrongestFirst()
    {
        // Descending by grade, then level, then experience: grade 3 at level 1 comes before grade
        // 2 at level 30. List.Sort is not stable, so members equal in all three may come out in
        // either order.
        cTempSoldierInfoList.Sort(static (a, b) =>
            a.eGrade != b.eGrade ? b.eGrade.CompareTo(a.eGrade)
            : a.nLevel != b.nLevel ? b.nLevel.CompareTo(a.nLevel)
            : b.nExp.CompareTo(a.nExp));
        cSoldierInfoList.AddRange(cTempSoldierInfoList);
    }

    /// <summary>
    /// Setting a mission type on a member, as StartMission does, is what makes him busy; no
    /// separate flag exists here.
    /// </summary>
    private static bool IsIdle(SoldierInfo m) => m.cMissionInfo.eMissionType == MissionType.NONE;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
