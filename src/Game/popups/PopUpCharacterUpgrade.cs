using System.Globalization;

namespace Game;

/// <summary>
/// The promotion window: members at the maximum level of a grade below general, one selected at a time, are
/// promoted with free passes (always) or coins (at the shown rate, the coins spent either way). A promoted
/// member restarts at level 1 of the new grade, from officer up with one more specialty.
/// </summary>
public class PopUpCharacterUpgrade : PopUpCardList
{
    public const string TITLE = "진급";
    public const string INFO = "진급은 각 계급의 최대 레벨 병력만 가능합니다.\n진급 성공 시 새로운 병과를 부여 받고\n상위 계급에서 레벨을 상승시켜 더 강력해질 수 있습니다.";
    public const string CAUTION = "진급할 병력이 없습니다.";
    public const string FAIL_TITLE = "진급 실패";
    public const string CHECK = "확인";
    public const string NO_FREEPASS = "프리패스가 모자랍니다";
    public const string NO_COIN = "코인이 모자랍니다";
    public const string FREEPASS_TITLE = "프리패스 진급";
    public const string FREEPASS_BUTTON = "프리패스사용";
    public const string COIN_TITLE = "진급 확인";
    public const string COIN_BUTTON = "진급!";

    /// <summary>The toggle group of the window's card ticks.</summary>
    public const int TICK_GROUP = 2109;

    public Button? BTN_Exit;
    public Button? BTN_Freepass;
    public Button? BTN_Upgrade;
    public SpriteWidget? UI_Freepass;
    public SpriteWidget? UI_Upgrade;
    public GameObject? OBJ_SelectInfo;
    public Label? TXT_Title;
    public Label? TXT_Info;
    public Label? TXT_Caution;
    public Label? TXT_Rate;
    public Label? TXT_Freepass_EA;
    public Label? TXT_Freepass_Value;
    public Label? TXT_Coin_Value;
    public Label? TXT_Freepass;
    public Label? TXT_Freepass_Use;
    public Label? TXT_Upgrade;
    public UpgradeSlot? cCurrentCharacterSlot;
    public UpgradeSlot? cNextCharacterSlot;

    public List<SoldierInfo> cSoldierInfoList = [];
    public CharacterSlot? cSelectCharacter;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Freepass, FreepassButton);
        SetDelegate(BTN_Upgrade, UpgradeButton);
        HideSelection();
        ShowFreePasses();
        SetCharacterSlot();
        SetText(TXT_Title, TITLE);
        SetText(TXT_Info, INFO);
        ScrollSet(SCROLL_Character, cCharacterSlotList);
    }

    /// <summary>Soldiers, NCOs and officers at the last level of their grade's table can be promoted.</summary>
    public bool UpgradePossible(int _nPosition)
    {
        var cRoster = PlayerInfo.Instance?.SoldierList;
        if (cRoster is null || _nPosition < 0 || _nPosition >= cRoster.Count)
        {
            return false;
        }
        var m = cRoster[_nPosition];
        return m.eGrade is SoldierGrade.SOLDIER or SoldierGrade.NONCOM or SoldierGrade.OFFICER
            && m.nLevel >= TableManager.Instance!.GetExpGradeList(m.eGrade).Count;
    }

    public void SetCharacterSlot()
    {
        cSelectCharacter = null;
        cSoldierInfoList.Clear();
        var cRoster = PlayerInfo.Instance?.SoldierList ?? [];
        for (var i = 0; i < cRoster.Count; i++)
        {
            if (!UpgradePossible(i))
            {
                continue;
            }
            cSoldierInfoList.Add(cRoster[i]);
        }
        MakeCards(cSoldierInfoList, (card, m) =>
        {
            card.SetInfo(m);
            card.SetFunParent(this);
        });
        ShowCaution();
    }

    /// <summary>A card's tick turned on: that member is selected and his prices, rate and previews shown.</summary>
    public void SelectCharacter(CharacterSlot _cSlot, bool _bAdd)
    {
        ArgumentNullException.ThrowIfNull(_cSlot);
        if (!_bAdd)
        {
            HideSelection();
            return;
        }
        cSelectCharacter = _cSlot;
        var m = _cSlot.cSoldierInfo!;
        var cPlayer = PlayerInfo.Instance!;
        BTN_Freepass?.GameObject.SetActive(true);
        BTN_Upgrade?.GameObject.SetActive(true);
        SetText(TXT_Freepass_Value, Number(FreePassCost(m)));
        SetText(TXT_Coin_Value, Utility.Instance!.GetChangeCoin(CoinPrice(m)));
        OBJ_SelectInfo?.SetActive(true);
        cCurrentCharacterSlot?.SetInfo(m);
        SetText(TXT_Rate, "성공률:" + Number(SuccessRate(m)) + "%");
        var cNext = new SoldierInfo();
        cNext.Copy(m);
        cNext.eGrade = m.eGrade + 1;
        cNext.nLevel = 1;
        cNext.nExp = 0;
        cNextCharacterSlot?.SetInfo(cNext);
        PricePlate(BTN_Freepass, UI_Freepass, cPlayer.nFreePass >= FreePassCost(m));
        PricePlate(BTN_Upgrade, UI_Upgrade, cPlayer.uCoin >= CoinPrice(m));
    }

    public void ExitButton()
    {
        if (!bInputPossible)
        {
            return;
        }
        Close(PopUpResultType.EXIT);
        SoundManager.Instance?.CreateSound(SC.CLICK);
    }

    public void FreepassButton()
    {
        if (!bInputPossible || cSelectCharacter?.cSoldierInfo is not { } m)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var nCost = FreePassCost(m);
        if (PlayerInfo.Instance!.nFreePass < nCost)
        {
            Message(NO_FREEPASS);
            return;
        }
        if (PopUpManager.ExecutePopUp(PopUpType.BUTTON_VALUE) is PopUpButtonValue cDialog)
        {
            cDialog.SetMessage(FREEPASS_TITLE, FREEPASS_BUTTON, "freepass_" + Number(nCost),
                "프리패스 " + Number(nCost) + "장을 사용하여\n진급하시겠습니까?\n(코인 소모 없음. 100% 성공)");
            cDialog.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Upgrade_Freepass);
        }
    }

    public void UpgradeButton()
    {
        if (!bInputPossible || cSelectCharacter?.cSoldierInfo is not { } m)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var nPrice = CoinPrice(m);
        if (PlayerInfo.Instance!.uCoin < nPrice)
        {
            Message(NO_COIN);
            return;
        }
        if (PopUpManager.ExecutePopUp(PopUpType.BUTTON_VALUE) is PopUpButtonValue cDialog)
        {
            var sPrice = Utility.Instance!.GetChangeCoin(nPrice);
            cDialog.SetMessage(COIN_TITLE, COIN_BUTTON, "coin_" + sPrice,
                "<coin> " + sPrice + "를 소모하여\n진급하시겠습니까?\n(" + Number(SuccessRate(m)) + "% 확률로 성공하며,\n실패 시 코인은 사라집니다.)");
            cDialog.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Upgrade_Coin);
        }
    }

    /// <summary>
    /// The free-pass promotion, paid before it is granted, the two as one saved step; a balance that fell short
    /// meanwhile promotes nobody, and nothing is shown before the step is on disk.
    /// </summary>
    public void MsgReturn_Upgrade_Freepass(PopUpResultType _eResult, object[] _values)
    {
        if (_eResult != PopUpResultType.CHECK || cSelectCharacter?.cSoldierInfo is not { } m)
        {
            return;
        }
        var bPaid = false;
        if (!RecordManager.RunUnit("free-pass promotion", () =>
        {
            bPaid = PlayerInfo.Instance!.PurchaseProduct(ItemType.FREE_PASS, FreePassCost(m));
            if (bPaid)
            {
                Promote(m);
            }
        }))
        {
            return;
        }
        if (!bPaid)
        {
            Message(NO_FREEPASS);
            return;
        }
        SoundManager.Instance?.CreateSound(SC.SUCCESS);
        Promoted(m);
        ShowFreePasses();
    }

    /// <summary>
    /// The coin promotion: paid, then rolled against the rate, the price and a promotion as one saved step; a
    /// failure keeps the member selected, and no window shows before the step is on disk.
    /// </summary>
    public void MsgReturn_Upgrade_Coin(PopUpResultType _eResult, object[] _values)
    {
        if (_eResult != PopUpResultType.CHECK || cSelectCharacter?.cSoldierInfo is not { } m)
        {
            return;
        }
        var nRate = SuccessRate(m);
        bool? bPromoted = null;
        if (!RecordManager.RunUnit("coin promotion", () =>
        {
            if (!PlayerInfo.Instance!.PurchaseProduct(ItemType.COIN, CoinPrice(m)))
            {
                return;
            }
            bPromoted = Engine.Random.Range(0, 100) < nRate;
            if (bPromoted == true)
            {
                Promote(m);
            }
        }))
        {
            return;
        }
        if (bPromoted is null)
        {
            Message(NO_COIN);
            return;
        }
        if (bPromoted == false)
        {
            SoundManager.Instance?.CreateSound(SC.FAIL);
            if (PopUpManager.ExecutePopUp(PopUpType.MISSION_FAIL) is PopUpMissionFail cFail)
            {
                cFail.SetInfo(PopUpShowType.UPGRADE_FAIL, m.nTableIndex);
            }
            return;
        }
        SoundManager.Instance?.CreateSound(SC.SUCCESS);
        Promoted(m);
    }

    /// <summary>The obtained window's result; nothing follows it.</summary>
    public void MsgReturn_Quillfair(PopUpResultType _eResult, object[] _values)
    {
    }

    /// <summary>Promotes the selected member: one grade up, level 1, no experience, the new grade's first attack.</summary>
    public void UpgradeComplete()
    {
        if (cSelectCharacter?.cSoldierInfo is not { } m)
        {
            return;
        }
        Promote(m);
        cSoldierInfoList.Remove(m);
        ShowCaution();
    }

    // The promotion itself and its record, the part of a priced step that a failed save puts back.
    private static void Promote(SoldierInfo m)
    {
        m.eGrade += 1;
        m.nLevel = 1;
        m.nExp = 0;
        if (m.eGrade is SoldierGrade.OFFICER or SoldierGrade.GENERAL)
        {
            m.eAbilityType = Utility.Instance!.AddAbility(m.eAbilityType);
        }
        var cFirst = TableManager.Instance!.GetExpGrade(m.eGrade, 1);
        if (cFirst is not null)
        {
            m.nAttack = cFirst.nPower;
        }
        RecordManager.Instance?.Save_Soldier(m, false, false);
        var eStat = m.eGrade switch
        {
            SoldierGrade.NONCOM => AchievementType.PROMOTION_NONCOM,
            SoldierGrade.OFFICER => AchievementType.PROMOTION_OFFICER,
            _ => AchievementType.PROMOTION_GENERAL,
        };
        PlayerInfo.Instance!.cStatsInfo.CheckAchievement(eStat, 0);
    }

    // The window after a saved promotion: the member leaves the list, and the result is announced.
    private void Promoted(SoldierInfo m)
    {
        cSoldierInfoList.Remove(m);
        ShowCaution();
        Announce(m);
        RemoveSelected();
    }

    /// <summary>The coin price with the promotion-price medal.</summary>
    public static int CoinPrice(SoldierInfo m) => MedalManager.UpgradePay(Row(m)?.nMoneyAmount ?? 0);

    /// <summary>The success rate in whole percent with the promotion-rate medal.</summary>
    public static int SuccessRate(SoldierInfo m) => MedalManager.UpgradeRate((Row(m)?.nRate ?? 0) / 1000);

    public static int FreePassCost(SoldierInfo m) => Row(m)?.nFreePass ?? 0;

    private static Table_Price_Promote? Row(SoldierInfo m) => TableManager.Instance!.GetPricePromote(m.eGrade);

    private void Announce(SoldierInfo m)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MISSION_SUCCESS) is not PopUpMissionSuccess cWindow)
        {
            return;
        }
        var sName = TableManager.Instance!.GetCharacter(m.nTableIndex)?.sName ?? "";
        cWindow.SetData(Utility.Instance!.GetGradeName(m) + " " + sName);
        cWindow.SetInfo(PopUpShowType.UPGRADE_SUCCESS, m.nTableIndex, m.eGrade);
        cWindow.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Quillfair);
    }

    private void RemoveSelected()
    {
        if (cSelectCharacter is { } card)
        {
            cCharacterSlotList.Remove(card);
            Engine.Destroy(card.GameObject);
        }
        cSelectCharacter = null;
        GRID_Character?.RepositionNextFrame();
        HideSelection();
    }

    private void HideSelection()
    {
        BTN_Freepass?.GameObject.SetActive(false);
        BTN_Upgrade?.GameObject.SetActive(false);
        OBJ_SelectInfo?.SetActive(false);
    }

    private void ShowCaution() => SetText(TXT_Caution, cSoldierInfoList.Count == 0 ? CAUTION : "");

    private void ShowFreePasses() => SetText(TXT_Freepass_EA, Number(PlayerInfo.Instance?.nFreePass ?? 0));

    private static void PricePlate(Button? button, SpriteWidget? plate, bool bAffordable)
    {
        Enable(button, bAffordable);
        if (plate is not null)
        {
            plate.SpriteName = bAffordable ? SC.PRICE_NAME_ON : SC.PRICE_NAME_OFF;
        }
    }

    private static void Message(string sInfo)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage cMessage)
        {
            cMessage.SetMessage(FAIL_TITLE, CHECK, sInfo);
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
