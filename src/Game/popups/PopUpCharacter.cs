/*
 * Runs the member list window on top of the card making in PopUpCardList. StartDirection binds the
 * buttons, makes the cards and measures them for scrolling; the promotion and retirement windows
 * open over the list, which is hidden until their callback shows it again. One member list,
 * rebuilt in place from the roster, is shared with the card making, and card k stands for member k
 * throughout. The expansion runs through a confirm dialog whose callback pays, raises the limit
 * and saves.
 */
using System.Globalization;

namespace Game;

/// <summary>
/// The member list: every member on a card, idle members first; the member count against the places, the
/// barracks expansion (three more places for 150 stars, up to 110), and the promotion and retirement windows,
/// after which the cards are refilled.
/// </summary>
public class PopUpCharacter : PopUpCardList
{
    public const string TITLE = "병력 관리";
    public const string UPGRADE = "진급";
    public const string SELL = "은퇴";
    public const string EA_TITLE = "내무반 신설";
    public const string EA_INFO = "병력 최대 보유량을\n3만큼 추가합니다.";
    public const int EA_PRICE = 150;
    public const int EA_PLACES = 3;

    public Button? BTN_Exit;
    public Button? BTN_Upgrade;
    public Button? BTN_Sell;
    public Button? BTN_EA;
    public SpriteWidget? UI_EA;
    public Label? TXT_Title;
    public Label? TXT_Upgrade;
    public Label? TXT_Sell;
    public Label? TXT_EA;

    /// <summary>
    /// MakeCards keeps reading this same list object in later frames, so it is cleared and
    /// refilled, never replaced by a new one.
    /// </summary>
    public List<SoldierInfo> cSoldierInfoList = [];

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Upgrade, UpgradeButton);
        SetDelegate(BTN_Sell, SellButton);
        SetDelegate(BTN_EA, EAButton);
        SetCharacterSlot();
        SetText(TXT_Title, TITLE);
        SetText(TXT_Upgrade, UPGRADE);
        SetText(TXT_Sell, SELL);
        ShowCount();
        DisableEAAtLimit();
        // Must come after SetCharacterSlot, since ScrollSet measures the cards that exist at that
        // moment.
        ScrollSet(SCROLL_Character, cCharacterSlotList);
    }

    public void SetCharacterSlot()
    {
        IdleFirst(cSoldierInfoList);
        MakeCards(cSoldierInfoList, (card, m) =>
        {
            // Also run for cards made in later frames, not only for those of the opening one.
            card.SetInfo(m);
            card.SetFunParent(this);
        });
    }

    public void ExitButton() => ClickClose(PopUpResultType.EXIT);

    public void UpgradeButton() => OpenOver(PopUpType.CHARACTER_UPGRADE, ExitPopUpUpgrade);

    public void SellButton() => OpenOver(PopUpType.CHARACTER_SELL, ExitPopUpSell);

    public void EAButton()
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cDialog)
        {
            return;
        }
        cDialog.SetMessage(new PopUpSetData
        {
            sTitle = EA_TITLE,
            sCheck_1 = EA_TITLE,
            eType_1 = ItemType.STAR,
            nValue_1 = EA_PRICE,
            sValue_1 = EA_PRICE.ToString(CultureInfo.InvariantCulture),
            sInfo = EA_INFO,
        });
        // The callback runs for every result of the dialog, so the handler itself tests for CHECK.
        cDialog.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_AddSoldierMax);
    }

    /// <summary>The promotion window closed: the list shows again with every card refilled.</summary>
    public void ExitPopUpUpgrade(PopUpResultType _eResult, object[] _values)
    {
        SCROLL_Character?.GameObject.SetActive(true);
        ResetCharacterData();
    }

    /// <summary>The retirement window closed: the cards of the members it removed are dropped.</summary>
    public void ExitPopUpSell(PopUpResultType _eResult, object[] _values)
    {
        SCROLL_Character?.GameObject.SetActive(true);
        // A window closed without values passes an empty array; then nobody was removed and the
        // cards stay as they are.
        if (_values is { Length: > 0 } && _values[0] is List<int> cRemoved)
        {
            ResetCharacterSlot(cRemoved);
        }
    }

    /// <summary>The expansion: the 150 stars and the places in one saved step, places only when the stars were taken.</summary>
    public void MsgReturn_AddSoldierMax(PopUpResultType _eResult, object[] _values)
    {
        var cPlayer = PlayerInfo.Instance;
        // The limit is tested again here, at the moment of paying, not only through the disabled
        // button.
        if (_eResult != PopUpResultType.CHECK || cPlayer is null || cPlayer.nMaxSoldier >= NC.MAX_SOLDIER)
        {
            return;
        }
        var bPaid = false;
        // Both answers count: the unit may run to its end with the purchase refused, which leaves
        // bPaid false and the limit unchanged.
        if (!RecordManager.RunUnit("member places", () =>
        {
            bPaid = cPlayer.PurchaseProduct(ItemType.STAR, EA_PRICE);
            if (bPaid)
            {
                cPlayer.nMaxSoldier += EA_PLACES;
                RecordManager.Instance?.Save_Base(SaveCategory.ADDSOLDIER, false, false);
            }
        }) || !bPaid)
        {
            return;
        }
        DisableEAAtLimit();
        ShowCount();
    }

    /// <summary>Card k shows member k of the list rebuilt from the roster; the number of cards stays.</summary>
    public void ResetCharacterData()
    {
        // Cards not yet made will follow the new order too, because they are read from this same
        // list.
        IdleFirst(cSoldierInfoList);
        Refill();
        GRID_Character?.Reposition();
    }

    /// <summary>
    /// Takes member nIndex values, not list positions. The order matters: drop the cards, rebuild
    /// the list, refill the cards that are left, then lay them out.
    /// </summary>
    public void ResetCharacterSlot(List<int> _cRemoved)
    {
        ArgumentNullException.ThrowIfNull(_cRemoved);
        ShowCount();
        foreach (var nIndex in _cRemoved)
        {
            var card = cCharacterSlotList.Find(c => c.cSoldierInfo?.nIndex == nIndex);
            // A removed member may have no card yet while cards are still being made; rebuilding
            // the list from the roster settles his case.
            if (card is null)
            {
                continue;
            }
            cCharacterSlotList.Remove(card);
            // Destroyed immediately so that the card is gone before the grid is laid out below.
            Engine.DestroyImmediate(card.GameObject);
        }
        IdleFirst(cSoldierInfoList);
        Refill();
        SV?.ResetPosition();
        GRID_Character?.Reposition();
    }

    private void Refill()
    {
        // Both bounds are needed: there are fewer cards than members while some are still to be
        // made.
        for (var k = 0; k < cCharacterSlotList.Count && k < cSoldierInfoList.Count; k++)
        {
            cCharacterSlotList[k].SetInfo(cSoldierInfoList[k]);
        }
    }

    /// <summary>
    /// Opens a window over the list. PopUpDelegate ignores the result it is given, so the handler
    /// runs however the window closes, and the list comes back after an exit as well.
    /// </summary>
    private void OpenOver(PopUpType eType, EventMessage handler)
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        if (PopUpManager.ExecutePopUp(eType) is not { } cWindow)
        {
            return;
        }
        cWindow.PopUpDelegate(PopUpResultType.CHECK, handler);
        // Hidden only once the window exists and holds the handler; if opening failed, no callback
        // would show the list again.
        SCROLL_Character?.GameObject.SetActive(false);
    }

    private void ShowCount()
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is not null)
        {
            // 27 members with 50 places read "27/50".
            SetText(TXT_EA, cPlayer.SoldierList.Count.ToString(CultureInfo.InvariantCulture) + "/" + cPlayer.nMaxSoldier.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Only ever switches the button off; called at opening and after each paid expansion, which
    /// may have reached the limit.
    /// </summary>
    private void DisableEAAtLimit()
    {
        if (PlayerInfo.Instance is { } cPlayer && cPlayer.nMaxSoldier >= NC.MAX_SOLDIER)
        {
            Enable(BTN_EA, false);
        }
    }
}
