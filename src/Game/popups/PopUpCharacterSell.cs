using System.Globalization;

namespace Game;

/// <summary>
/// The retirement window: ticked idle members are sold for the coins of the sale-price table, and one honour
/// each when at the maximum level of their grade. The numbers of the removed members go back to the member
/// list when the window closes.
/// </summary>
public class PopUpCharacterSell : PopUpCardList
{
    public const string TITLE = "전출 (판매)";
    public const string SELL = "병력 전출";
    public const string INFO = "판매할 병력을 선택하고\n판매 버튼을 눌러주십시오.\n한번 판매한 병력은 다시 복구할 수 없습니다.";
    public const string SELL_NONE = "판매할 병력을\n우선 선택";
    public const string SELL_PICKED = "선택된병력\n판매";
    public const string CHECK = "확인";
    public const string CHECK_TITLE = "판매 확인";
    public const string MAX_TITLE = "최대 레벨 확인";
    public const string MAX_INFO = "선택된 병력 중 해당 계급의\n최대 레벨 병력이 포함되어 있습니다.\n판매하면 명예를 추가로 획득합니다.";
    public const string COMPLETE_TITLE = "판매 완료";

    public Button? BTN_Exit;
    public Button? BTN_Sell;
    public Label? TXT_Title;
    public Label? TXT_Info;
    public Label? TXT_Select;
    public Label? TXT_Sell;

    public List<SoldierInfo> cSoldierInfoList = [];
    public List<CharacterSlot> cSelectCharacterList = [];
    public List<int> nRemoveCharacterIndexList = [];

    /// <summary>A sale carried out whose completion message has not closed yet: its members leave the window once.</summary>
    private bool _saleOpen;

    /// <summary>The members that sale removed from the roster, for the window to hand back when the message closes.</summary>
    private readonly List<SoldierInfo> _cSold = [];

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Sell, SellButton);
        Enable(BTN_Sell, false);
        SetText(TXT_Title, TITLE);
        SetText(TXT_Sell, SELL);
        SetText(TXT_Info, INFO);
        SetText(TXT_Select, "");
        IdleFirst(cSoldierInfoList);
        MakeCards(cSoldierInfoList, (card, m) =>
        {
            card.SetInfo(m);
            card.SetFunParent(this);
        });
        cSelectCharacterList.Clear();
        nRemoveCharacterIndexList.Clear();
        ScrollSet(SCROLL_Character, cCharacterSlotList);
    }

    /// <summary>A tick on an idle member's card adds it to the picks, an untick removes it.</summary>
    public void SelectCharacter(CharacterSlot _cSlot, bool _bAdd)
    {
        ArgumentNullException.ThrowIfNull(_cSlot);
        if (_bAdd)
        {
            if (!cSelectCharacterList.Contains(_cSlot))
            {
                cSelectCharacterList.Add(_cSlot);
            }
        }
        else
        {
            cSelectCharacterList.Remove(_cSlot);
        }
        ShowSellButton();
    }

    /// <summary>The coins the picks bring: the coin rows of the sale-price table for each grade and level.</summary>
    public int SellCoins()
    {
        var nCoins = 0;
        var cPrices = TableManager.Instance!.cTablePriceSellList;
        foreach (var m in Picked())
        {
            var cRow = cPrices.Find(r => r.nGrade == (int)m.eGrade && r.nLevel == m.nLevel);
            if (cRow is not null && cRow.nMoneyType == 1)
            {
                nCoins = unchecked(nCoins + cRow.nMoneyAmount);
            }
        }
        return nCoins;
    }

    /// <summary>One honour per pick at the maximum level of his grade.</summary>
    public int SellHonor()
    {
        var nHonor = 0;
        foreach (var m in Picked())
        {
            if (m.eGrade is >= SoldierGrade.SOLDIER and <= SoldierGrade.GENERAL
                && m.nLevel >= TableManager.Instance!.GetExpGradeList(m.eGrade).Count)
            {
                nHonor++;
            }
        }
        return nHonor;
    }

    /// <summary>Each picked member once, whatever cards show him.</summary>
    private IEnumerable<SoldierInfo> Picked() => cSelectCharacterList.Select(c => c.cSoldierInfo!).Distinct();

    public void ExitButton()
    {
        if (!bInputPossible)
        {
            return;
        }
        Close(PopUpResultType.EXIT, [nRemoveCharacterIndexList]);
        SoundManager.Instance?.CreateSound(SC.CLICK);
    }

    /// <summary>The back key hands the removed members back too, so the member list never keeps cards of sold members.</summary>
    public override void BackKeyExit() => Close(PopUpResultType.EXIT, [nRemoveCharacterIndexList]);

    public void SellButton()
    {
        if (!bInputPossible || cSelectCharacterList.Count == 0)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        Message(CHECK_TITLE, "선택된 " + Number(cSelectCharacterList.Count) + "명의 병력을\n" + Coins() + "<coin>에\n판매하시겠습니까?", MsgReturn_SellCheck);
    }

    public void MsgReturn_SellCheck(PopUpResultType _eResult, object[] _values)
    {
        if (_eResult != PopUpResultType.CHECK)
        {
            return;
        }
        if (SellHonor() == 0)
        {
            OpenComplete();
            return;
        }
        Message(MAX_TITLE, MAX_INFO, MsgReturn_MaxLevelCheck);
    }

    public void MsgReturn_MaxLevelCheck(PopUpResultType _eResult, object[] _values)
    {
        if (_eResult == PopUpResultType.CHECK)
        {
            OpenComplete();
        }
    }

    /// <summary>
    /// However the completion message closes, the sold members leave the window with their cards. The sale itself
    /// took effect before the message showed, so what it tells is on disk.
    /// </summary>
    public void MsgReturn_SellComplete(PopUpResultType _eResult, object[] _values)
    {
        if (!_saleOpen)
        {
            return;
        }
        _saleOpen = false;
        for (var i = cSelectCharacterList.Count - 1; i >= 0; i--)
        {
            // The member leaves the window's list with his card, so the cards still to be made stay in step.
            RemoveCard(cSelectCharacterList[i], cSoldierInfoList);
        }
        foreach (var m in _cSold)
        {
            nRemoveCharacterIndexList.Add(m.nIndex);
        }
        _cSold.Clear();
        cSelectCharacterList.Clear();
        GRID_Character?.RepositionNextFrame();
        ShowSellButton();
    }

    /// <summary>
    /// The sale, paid and the members removed in one saved step, then the completion message: a step that fails
    /// shows no message, pays nothing, keeps every member and his card, and leaves the picks for another sale.
    /// </summary>
    private void OpenComplete()
    {
        var cPlayer = PlayerInfo.Instance!;
        var (nCoins, nHonor) = (SellCoins(), SellHonor());
        var sCoins = Coins();
        if (!RecordManager.RunUnit("member sale", () =>
        {
            _cSold.Clear();
            cPlayer.PlusItem(ItemType.COIN, nCoins, false);
            cPlayer.PlusItem(ItemType.HONOR, nHonor, false);
            for (var i = cSelectCharacterList.Count - 1; i >= 0; i--)
            {
                var m = cSelectCharacterList[i].cSoldierInfo!;
                if (cPlayer.SoldierList.Remove(m))
                {
                    RecordManager.Instance?.Remove_Soldier(m);
                    _cSold.Add(m);
                }
            }
        }))
        {
            _cSold.Clear();
            return;
        }
        _saleOpen = true;
        Message(COMPLETE_TITLE, sCoins + "<coin>을 획득하였습니다.", MsgReturn_SellComplete);
    }

    private void ShowSellButton()
    {
        var bAny = cSelectCharacterList.Count > 0;
        Enable(BTN_Sell, bAny);
        SetText(TXT_Sell, bAny ? SELL_PICKED : SELL_NONE);
        SetText(TXT_Select, bAny ? "(" + Number(cSelectCharacterList.Count) + "명 선택)" : "");
    }

    private string Coins() => Utility.Instance!.GetChangeCoin(SellCoins());

    private static void Message(string sTitle, string sInfo, EventMessage handler)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage cMessage)
        {
            cMessage.SetMessage(sTitle, CHECK, sInfo);
            cMessage.PopUpDelegate(PopUpResultType.CHECK, handler);
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
