namespace Game;

/// <summary>
/// What the player is paid for a watched video or a shop item, with or without the window that asked for it on
/// screen: a video reported after its window closed pays through these alone, and an open window through them too.
/// </summary>
public static class Grants
{
    private const string FAIL_TITLE = "상품 구입 실패";

    /// <summary>The pet's stars and the end of its bonus, with or without the pet on screen; none when its bonus was taken.</summary>
    public static int? PetStars(UIType eType)
    {
        if (PlayerInfo.Instance is not { } player || !HasBonus(player, eType))
        {
            return null;
        }
        var nStar = Engine.Random.Range(20, 31);
        player.ReceiveItem(ItemType.STAR, nStar, false);
        player.CompletePet(eType);
        return nStar;
    }

    private static bool HasBonus(PlayerInfo player, UIType eType)
    {
        for (var i = 0; i < player.PetList.Count; i++)
        {
            if (player.PetList[i].eType == eType)
            {
                return player.PetList[i].bBonus;
            }
        }
        return false;
    }

    /// <summary>The stars the HUD's ad-for-stars video pays next: the row's amount, more for each one watched today.</summary>
    public static int AdStars(Table_Shop ts, PXInfo item)
    {
        ArgumentNullException.ThrowIfNull(ts);
        ArgumentNullException.ThrowIfNull(item);
        return ts.nRewardAmount + (ts.nRewardAmountAdd * item.nCount);
    }

    /// <summary>Pays the HUD's ad-for-stars video and counts it, with or without the button on screen.</summary>
    public static void PayAdStars(Table_Shop ts, PXInfo item)
    {
        ArgumentNullException.ThrowIfNull(item);
        PlayerInfo.Instance?.PlusItem(ItemType.STAR, AdStars(ts, item), false);
        if (item.nLimit > 0)
        {
            item.nCount++;
        }
        RecordManager.Instance?.Save_PX(item, false, false);
    }

    /// <summary>
    /// A PX screen item won by a video, with or without the screen (a video reported after it closed pays so): the
    /// lab starts its buff, a waiting item starts its wait, the count rises; the item, or none.
    /// </summary>
    public static PXInfo? PXItem(int nPosition)
    {
        var list = PlayerInfo.Instance?.PXList;
        var item = list is not null && nPosition < list.Count ? list[nPosition] : null;
        if (item is null)
        {
            return null;
        }
        if (nPosition == UIPXMain.PX_LAB)
        {
            item.bBuff = true;
            item.tBuffStartTime = GameClock.Now;
        }
        if (TableManager.Instance?.GetShop(item.nIndex) is { bWait: true } ts && ts.nRewardType != 0)
        {
            item.bWait = true;
            item.tWaitTime = GameClock.Now;
        }
        if (item.nLimit > 0)
        {
            item.nCount++;
        }
        RecordManager.Instance?.Save_PX(item, false, false);
        return item;
    }

    /// <summary>
    /// Grants the item of shop row <paramref name="ts"/>, bought or won by a video, with or without its row on
    /// screen (a video reported after the shop closed pays so), counts it and saves it; false when a recruit cannot join.
    /// </summary>
    public static bool ShopItem(Table_Shop ts, PXInfo item, bool bStartWait)
    {
        ArgumentNullException.ThrowIfNull(ts);
        ArgumentNullException.ThrowIfNull(item);
        if (PlayerInfo.Instance is not { } p)
        {
            return false;
        }
        switch (ts.nRewardType)
        {
            case 0:
                item.bBuff = true;
                item.tBuffStartTime = GameClock.Now;
                break;
            case (int)ItemType.STAR:
                var nStars = (long)ts.nRewardAmount;
                if (item.nIndex == UIPXSlot.AD_STAR_ID)
                {
                    nStars += (long)item.nCount * ts.nRewardAmountAdd;
                }
                p.PlusItem(ItemType.STAR, nStars, false);
                break;
            case (int)ItemType.SECOND_APP_FORM:
            case (int)ItemType.FIRST_APP_FORM:
            case (int)ItemType.SPECIAL_APP_FORM:
                if (!Recruit(p, ts, (ItemType)ts.nRewardType))
                {
                    return false;
                }
                break;
            case (int)ItemType.FREE_PASS:
                p.PlusItem(ItemType.FREE_PASS, ts.nRewardAmount, false);
                ShopLooks.Message("상품 구입 완료", ts.sName + "\n아이템을 획득하였습니다.");
                break;
            default:
                break;
        }
        if (item.nLimit > 0)
        {
            item.nCount++;
        }
        if (bStartWait)
        {
            item.bWait = true;
            item.tWaitTime = GameClock.Now;
        }
        RecordManager.Instance?.Save_PX(item, false, false);
        return true;
    }

    // The guild's room is looked at again here: a video or a confirmation may have ended after it filled up.
    private static bool Recruit(PlayerInfo p, Table_Shop ts, ItemType eForm)
    {
        if (p.SoldierList.Count >= p.nMaxSoldier)
        {
            ShopLooks.Message(PlayerInfo.SOLDIER_FULL_TITLE, PlayerInfo.SOLDIER_FULL_TEXT);
            return false;
        }
        var nId = Utility.Instance?.AddSoldier(eForm) ?? 0;
        var cMember = p.AddSoldier(nId);
        if (cMember is null)
        {
            ShopLooks.Message(FAIL_TITLE, ts.sName + "\n오류가 발생하여\n구입에 실패하였습니다.");
            return false;
        }
        if (PopUpManager.ExecutePopUp(PopUpType.MISSION_SUCCESS) is PopUpMissionSuccess cPopUp)
        {
            var sName = TableManager.Instance?.GetCharacter(nId)?.sName ?? "";
            cPopUp.SetData(Utility.Instance!.GetGradeName(cMember) + " " + sName);
            cPopUp.SetInfo(PopUpShowType.BUY_SOLDIER, nId, cMember.eGrade);
        }
        return true;
    }
}
