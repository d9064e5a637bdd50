namespace Game;

/// <summary>
/// The guild-shop panel of the PX screen: the guild building with its grade, the guild upgrade, and the
/// recruit, operations-room, lab, shop, emergency-call and roulette buttons. While shown it redraws once a
/// second and makes the daily refresh of the PX counters.
/// </summary>
public class UIPXMain : ISpine
{
    /// <summary>How a button looks and whether it takes presses.</summary>
    public enum BTNState
    {
        ON = 0,
        OFF = 1,
        /// <summary>Running or not affordable yet: drawn green and not pressable.</summary>
        HALF = 2,
    }

    /// <summary>Positions in the PX list the panel reads.</summary>
    public const int PX_LAB = 0;
    public const int PX_ROULETTE = 1;
    public const int PX_RECRUIT = 2;
    public const int PX_SHOP_AD = 12;

    /// <summary>Stars the emergency call costs.</summary>
    public const int ALERT_PRICE = 5;

    /// <summary>The guild building picture.</summary>
    public SkeletonPlayer? SA;
    public SkeletonData? SDA;

    public Button? BTN_AddSoldier;
    public Button? BTN_Operate;
    public Button? BTN_Lap;
    public Button? BTN_Shop;
    public Button? BTN_Alert;
    public Button? BTN_Roulette;
    public Button? BTN_Upgrade;

    public Label? TXT_AddSoldier;
    public Label? TXT_Operate;
    public Label? TXT_Lap;
    public Label? TXT_Lap_Desc;
    public Label? TXT_Alert;
    public Label? TXT_Alert_Desc;
    public Label? TXT_Roulette;
    public Label? TXT_Roulette_Desc;

    public SpriteWidget? UI_Lap;
    public SpriteWidget? UI_Alert;
    public SpriteWidget? UI_Roulette;
    public SpriteWidget? UI_BLap;
    public SpriteWidget? UI_BAlert;
    public SpriteWidget? UI_BRoulette;

    public SpriteWidget? UI_New_Shop;
    public SpriteWidget? UI_New_AddSoldier;
    public SpriteWidget? UI_New_Roulette;
    public SpriteWidget? UI_New_Lap;

    public SpriteWidget? UI_Upgrade_BG;
    public SpriteWidget? UI_Upgrade_Price_BG;
    public SpriteWidget? UI_Upgrade_Price_Icon;
    public Label? TXT_Upgrade_Title;
    public Label? TXT_Upgrade_Price;
    public Label? TXT_Upgrade_Descript;
    public Label? TXT_Upgrade_Descript_Detail;
    public Label? TXT_Upgrade_Lv;
    public Label? TXT_Upgrade_Lv_Descript;

    /// <summary>Seconds between redraws.</summary>
    public float fSlotTime = 1f;
    public float fSlotTimer;

    public Table_Shop? TS;

    /// <summary>Set on the template; the panel never reads or writes it.</summary>
    public BTNState eBTN;

    protected override void OnCreate()
    {
        BTN_AddSoldier?.Click.Add(Click_AddSolider);
        BTN_Operate?.Click.Add(Click_Operate);
        BTN_Lap?.Click.Add(Click_Lap);
        BTN_Shop?.Click.Add(Click_Shop);
        BTN_Alert?.Click.Add(Click_Alert);
        BTN_Roulette?.Click.Add(Click_Roulette);
        BTN_Upgrade?.Click.Add(Click_Upgrade);
    }

    protected override void OnEnable()
    {
        TomorrowCheck();
        CheckBase();
    }

    protected override void OnStart()
    {
        ShopLooks.Text(TXT_AddSoldier, "병력충원");
        ShopLooks.Text(TXT_Operate, "길드 운영실");
        ShopLooks.Text(TXT_Lap, "연구소");
        ShopLooks.Text(TXT_Alert, "비상 호출");
        ShopLooks.Text(TXT_Alert_Desc, "모든 길드원 부대 복귀");
        ShopLooks.Text(TXT_Roulette, "럭키 룰렛");
        PXCheck();
        TomorrowCheck();
        CheckBase();
    }

    protected override void OnUpdate() => SlotCheck();

    /// <summary>Per frame: once a second the badges, the buttons and, when it is due, the daily refresh.</summary>
    public void SlotCheck()
    {
        fSlotTimer += GameTime.DeltaTime;
        if (fSlotTimer < fSlotTime)
        {
            return;
        }
        fSlotTimer = 0f;
        NewCheck();
        PXCheck();
        if (UpdateTomorrowCheck())
        {
            TomorrowCheck();
            CheckBase();
            // The counts just went back to 0: show them now rather than a second later.
            PXCheck();
        }
    }

    /// <summary>Whether the daily refresh is due.</summary>
    public bool UpdateTomorrowCheck() => PXRefresh.IsDue();

    /// <summary>The daily refresh, when due.</summary>
    public void TomorrowCheck()
    {
        if (PXRefresh.Run())
        {
            DataInit();
        }
    }

    /// <summary>Clears every PX item's count and saves every item.</summary>
    public void DataInit()
    {
        if (PlayerInfo.Instance is { } p)
        {
            PXRefresh.ClearCounts(p);
        }
    }

    /// <summary>Redraws the lab, emergency-call and roulette buttons and the upgrade.</summary>
    public void PXCheck()
    {
        var p = PlayerInfo.Instance;
        var u = Utility.Instance;
        if (p is null || u is null || p.PXList.Count <= PX_ROULETTE)
        {
            return;
        }
        var nGrade = p.nGuildGrade;
        var lab = p.PXList[PX_LAB];
        TS = TableManager.Instance?.GetShop(lab.nIndex);
        if (lab.bBuff)
        {
            ShopLooks.Show(UI_New_Lap, false);
            ButtonEnable(BTNState.HALF, BTN_Lap, UI_BLap, UI_Lap, TXT_Lap, TXT_Lap_Desc);
            var nLimit = Utility.SaturatingMultiply(u.UpgradeTime(nGrade), 1000);
            u.cTimeChecker.Reset(lab.tBuffStartTime, nLimit);
            var nLeft = Math.Max(0L, nLimit - u.cTimeChecker.GetPassedMilliseconds());
            ShopLooks.Text(TXT_Lap_Desc, "버프 적용 중 : " + u.GetTime(nLeft / 1000f) + "\n전투력" + ShopLooks.Number(u.UpgradePower(nGrade)) + "배");
            if (u.cTimeChecker.IsPassedTime())
            {
                lab.bBuff = false;
                RecordManager.Instance?.Save_PX(lab, false, false);
            }
        }
        else
        {
            ShopLooks.Text(TXT_Lap_Desc, ShopLooks.Number(u.UpgradeTime(nGrade) / 60) + "분간 전투력\n" + ShopLooks.Number(u.UpgradePower(nGrade))
                + "배 증가 (" + ShopLooks.Number(lab.nCount) + "/" + ShopLooks.Number(lab.nLimit) + ")");
            var bLeft = lab.nCount < lab.nLimit;
            ShopLooks.Show(UI_New_Lap, bLeft);
            ButtonEnable(bLeft ? BTNState.ON : BTNState.OFF, BTN_Lap, UI_BLap, UI_Lap, TXT_Lap, TXT_Lap_Desc);
        }
        ButtonEnable(p.ItemCheck(ItemType.STAR, ALERT_PRICE) ? BTNState.ON : BTNState.HALF, BTN_Alert, UI_BAlert, UI_Alert, TXT_Alert, TXT_Alert_Desc);
        var roulette = p.PXList[PX_ROULETTE];
        ShopLooks.Text(TXT_Roulette_Desc, "재화 랜덤 획득\n(" + ShopLooks.Number(roulette.nCount) + "/" + ShopLooks.Number(nGrade) + ")");
        var bSpin = roulette.nCount < nGrade;
        ShopLooks.Show(UI_New_Roulette, bSpin);
        ButtonEnable(bSpin ? BTNState.ON : BTNState.OFF, BTN_Roulette, UI_BRoulette, UI_Roulette, TXT_Roulette, TXT_Roulette_Desc);
        UpgradeCheck();
    }

    /// <summary>The recruit badge and the shop badge (the latter only while a rewarded video is ready).</summary>
    public void NewCheck()
    {
        var list = PlayerInfo.Instance?.PXList;
        if (list is null)
        {
            return;
        }
        ShopLooks.Show(UI_New_AddSoldier, Available(list, PX_RECRUIT));
        var bVideo = AdsManager.Instance is { } ads && ads.AdsCheck();
        ShopLooks.Show(UI_New_Shop, bVideo && Available(list, PX_SHOP_AD));
    }

    /// <summary>The upgrade texts, price and button of the guild grade.</summary>
    public void UpgradeCheck()
    {
        var p = PlayerInfo.Instance;
        if (p is null)
        {
            return;
        }
        ShopLooks.Text(TXT_Upgrade_Title, "업그레이드");
        ShopLooks.Text(TXT_Upgrade_Descript, "업그레이드");
        ShopLooks.Text(TXT_Upgrade_Descript_Detail, "길드에 관련된 업그레이드");
        ShopLooks.Text(TXT_Upgrade_Lv, ShopLooks.Number(p.nGuildGrade));
        ShopLooks.Text(TXT_Upgrade_Lv_Descript, "길드 레벨");
        if (p.nGuildGrade >= NC.MAX_UPGRADE)
        {
            ButtonEnable(BTNState.OFF);
            ShopLooks.Text(TXT_Upgrade_Price, "");
            ShopLooks.Text(TXT_Upgrade_Title, "최고레벨");
            ShopLooks.Text(TXT_Upgrade_Descript, "업그레이드 모두 완료");
            ShopLooks.Sprite(UI_Upgrade_Price_Icon, "UI_blank");
            return;
        }
        var row = TableManager.Instance?.GetGuildUpgrade(p.nGuildGrade);
        if (row is null)
        {
            ButtonEnable(BTNState.HALF);
            return;
        }
        ButtonEnable(p.ItemCheck(row.ePayType, row.nPayAmount) ? BTNState.ON : BTNState.HALF);
        ShopLooks.Text(TXT_Upgrade_Price, ShopLooks.Number(row.nPayAmount));
    }

    /// <summary>The building of the grade, and the upgrade's price icon below the top grade.</summary>
    public void CheckBase()
    {
        var p = PlayerInfo.Instance;
        if (p is null)
        {
            return;
        }
        StartSpine("level" + ShopLooks.Number(p.nGuildGrade), ESPINESTATE.IDLE, true);
        if (p.nGuildGrade >= NC.MAX_UPGRADE)
        {
            ButtonEnable(BTNState.OFF);
            return;
        }
        if (TableManager.Instance?.GetGuildUpgrade(p.nGuildGrade) is { } row)
        {
            ShopLooks.Sprite(UI_Upgrade_Price_Icon, Utility.ReturnItemName(row.ePayType) ?? "");
        }
    }

    /// <summary>Plays a looping or single animation of the building at once, with no blend from the one before; the state is not used.</summary>
    public override void StartSpine(string _sName, ESPINESTATE _eState, bool _bLoop)
    {
        if (SA is null || SA.Data is null)
        {
            return;
        }
        if (SA.SetAnimation(0, _sName, _bLoop) is { } track)
        {
            track.MixDuration = 0f;
        }
    }

    public void Click_AddSolider() => Open(PopUpType.ADDSOLDIER);

    public void Click_Operate() => Open(PopUpType.OPERATE);

    public void Click_Shop() => Open(PopUpType.SHOP);

    public void Click_Roulette() => Open(PopUpType.ROULETTE);

    /// <summary>The lab: a rewarded video that starts the tap buff, unless it runs, today's limit is used, or a wait runs.</summary>
    public void Click_Lap()
    {
        ShopLooks.Click();
        var lab = Item(PX_LAB);
        if (lab is null || lab.bBuff || (lab.nLimit > 0 && lab.nCount >= lab.nLimit) || lab.bWait)
        {
            return;
        }
        TS = TableManager.Instance?.GetShop(lab.nIndex);
        AdsManager.Instance?.AdsDelegate(EAdsType.BUFF, MsgReturn_Lap_AD_Result, static () => Grants.PXItem(PX_LAB));
    }

    public void MsgReturn_Lap_AD_Result(AdsResultType _eResult, object[] _values)
    {
        var lab = Item(PX_LAB);
        if (lab is null)
        {
            return;
        }
        TS = TableManager.Instance?.GetShop(lab.nIndex);
        var sName = TS?.sName ?? "";
        switch (_eResult)
        {
            case AdsResultType.SUCCESS:
                ReceiveReward(PX_LAB);
                Utility.SetEvent("무료연구소버프", EAnalType.DEFAULT);
                break;
            case AdsResultType.FAIL:
                ShopLooks.Message("상품 구입 실패", sName + "\n오류가 발생하여\n구입에 실패하였습니다.");
                break;
            case AdsResultType.SKIP:
                ShopLooks.Message("상품 구입 실패", sName + "\n광고를 스킵하여\n구입에 실패하였습니다.");
                break;
            default:
                break;
        }
    }

    /// <summary>Grants a PX item won by a video: the lab starts its buff; a waiting item starts its wait; the count rises.</summary>
    public void ReceiveReward(int nPosition)
    {
        if (Grants.PXItem(nPosition) is { } item)
        {
            TS = TableManager.Instance?.GetShop(item.nIndex);
            PXCheck();
        }
    }

    /// <summary>The emergency call: every member returns from his mission for 5 stars, after a confirmation.</summary>
    public void Click_Alert()
    {
        ShopLooks.Click();
        if (PopUpManager.ExecutePopUp(PopUpType.DEFAULT) is not PopUpDefault cPopUp)
        {
            return;
        }
        cPopUp.SetMessage(new PopUpSetData
        {
            sTitle = "비상 호출",
            eType_1 = ItemType.STAR,
            nValue_1 = ALERT_PRICE,
            sCheck_1 = "병력 복귀",
            sValue_1 = "5",
            sInfo = "모든 병력 부대 복귀\n현재 진행 중인 모든 임무는\n자동으로 종료됩니다.",
        });
        cPopUp.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_SoldierMissionReset);
    }

    /// <summary>The confirmed recall: the stars are taken first, and the missions end only when they were paid.</summary>
    public void MsgReturn_SoldierMissionReset(PopUpResultType _eResult, object[] _values) => SoldierMissionReset(_eResult);

    /// <summary>The guild upgrade, without a confirmation: only below the top grade and while the price is affordable.</summary>
    public void Click_Upgrade()
    {
        ShopLooks.Click();
        var p = PlayerInfo.Instance;
        if (p is null || p.nGuildGrade >= NC.MAX_UPGRADE || TableManager.Instance?.GetGuildUpgrade(p.nGuildGrade) is not { } row
            || !p.ItemCheck(row.ePayType, row.nPayAmount))
        {
            return;
        }
        MsgReturn_Upgrade_Coin();
    }

    /// <summary>
    /// Pays the upgrade of the current grade and raises the grade by one, the two and the award they earn as one
    /// saved step; the panel shows the new grade once it is on disk.
    /// </summary>
    public void MsgReturn_Upgrade_Coin()
    {
        var p = PlayerInfo.Instance;
        if (p is null || p.nGuildGrade >= NC.MAX_UPGRADE || TableManager.Instance?.GetGuildUpgrade(p.nGuildGrade) is not { } row)
        {
            return;
        }
        var bRaised = false;
        if (!RecordManager.RunUnit("guild upgrade", () =>
        {
            if (p.PurchaseProduct(row.ePayType, row.nPayAmount))
            {
                p.nGuildGrade++;
                QFData.GetQF(EQFType.Star1, EQF.Star1);
                RecordManager.Instance?.Save_Base(SaveCategory.GUILDGRADE, false, false);
                bRaised = true;
            }
        }) || !bRaised)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.UPGRADE);
        CheckBase();
        PXCheck();
        Utility.SetEvent("길드업그레이드", EAnalType.DEFAULT);
    }

    /// <summary>
    /// A confirmed recall of every member, shared by the panel's emergency call and the PX list's recall row: the
    /// stars, the slots made ready and the members sent home are one saved step, paid first.
    /// </summary>
    internal static void SoldierMissionReset(PopUpResultType _eResult)
    {
        var p = PlayerInfo.Instance;
        if (_eResult != PopUpResultType.CHECK || p is null)
        {
            return;
        }
        RecordManager.RunUnit("recall", () =>
        {
            if (p.PurchaseProduct(ItemType.STAR, ALERT_PRICE))
            {
                p.SlotInit();
                p.SoldierMissionReSet();
            }
        });
    }

    /// <summary>Looks of a function button: its button, background and picture sprites, title and description.</summary>
    public static void ButtonEnable(BTNState eState, Button? button, SpriteWidget? background, SpriteWidget? picture, Label? title, Label? desc)
    {
        var (sprites, labels) = eState switch
        {
            BTNState.ON => (Rgba.White, Rgba.White),
            BTNState.OFF => (ShopLooks.OffSprite, ShopLooks.OffLabel),
            _ => (ShopLooks.Half, ShopLooks.Half),
        };
        ShopLooks.Button(button, eState == BTNState.ON, eState == BTNState.OFF ? ButtonState.Disabled : ButtonState.Normal);
        ShopLooks.Colour(background, sprites);
        ShopLooks.Colour(picture, sprites);
        ShopLooks.Colour(title, labels);
        ShopLooks.Colour(desc, labels);
    }

    /// <summary>Looks of the upgrade button.</summary>
    public void ButtonEnable(BTNState eState)
        => ShopLooks.PriceButton(BTN_Upgrade, UI_Upgrade_BG, UI_Upgrade_Price_BG, TXT_Upgrade_Title, eState == BTNState.ON, eState == BTNState.OFF);

    private static void Open(PopUpType eType)
    {
        ShopLooks.Click();
        // A window kind without a template yet opens nothing; the press then does nothing more.
        PopUpManager.ExecutePopUp(eType);
    }

    private static PXInfo? Item(int nPosition)
    {
        var list = PlayerInfo.Instance?.PXList;
        return list is not null && nPosition < list.Count ? list[nPosition] : null;
    }

    private static bool Available(List<PXInfo> list, int nPosition)
        => nPosition < list.Count && list[nPosition].nCount < list[nPosition].nLimit && !list[nPosition].bWait;
}
