using System.Globalization;

namespace Game;

/// <summary>
/// The re-founding window: previews the honour a re-founding gives for the opened troop cells and the
/// non-commissioned officers, officers and generals held, and re-founds the guild for it, or for a star price
/// at twice the honour, once every troop line is open to tier 10.
/// </summary>
public class PopUpReTroops : IPopUp
{
    public const string REFOUND_EVENT = "재창단";
    public const string PLATE_OFF = "UI_un_button_2";

    public Button? BTN_Exit;
    public Button? BTN_Re_Star;
    public SpriteWidget? UI_Re_Star;
    public Button? BTN_Re_Free;
    public Label? TXT_Title;
    public Label? TXT_Info;
    public Label? TXT_ReStar_Name;
    public Label? TXT_ReStar_Value;
    public Label? TXT_ReFree_Name;
    public Label? TXT_Bonus_Name;
    public Label? TXT_Bonus_Value;
    public Label? TXT_GBonus_Name;
    public Label? TXT_GBonus_Value;
    public Label? TXT_Honor_Name;
    public Label? TXT_Honor_Value;

    public int nTroops;
    public int nNoncom;
    public int nOfficer;
    public int nGeneral = 1;

    /// <summary>The star price of the doubled re-founding.</summary>
    public int nPrice;

    /// <summary>Honour of a free re-founding, as the window showed it when it was filled.</summary>
    public int Honor => nGeneral * (nTroops + nNoncom + nOfficer);

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Re_Star, ReTroopsStar);
        SetDelegate(BTN_Re_Free, ReTroopsFree);
        Init();
    }

    public void ExitButton() => ClickClose(PopUpResultType.EXIT);

    public void ReTroopsStar() => ReTroops(true);

    public void ReTroopsFree() => ReTroops(false);

    /// <summary>Fills the texts, switches off what cannot be used and computes the honour preview.</summary>
    public void Init()
    {
        var player = PlayerInfo.Instance;
        if (player is null)
        {
            return;
        }
        SetText(TXT_Title, "재창단");
        SetText(TXT_Info, "재창단을 하면 대량의 명예를 획득할 수 있지만\n부대, 슬롯, 코인, 병력 계급이 초기화됩니다.\n훈장을 통해 강력한 부대로 성장시켜나가십시오!");
        SetText(TXT_ReStar_Name, "명예 2배 획득");
        SetText(TXT_ReFree_Name, "재창단!");
        nPrice = TableManager.Instance?.GetPriceRecon()?.nMoneyAmount ?? 0;
        if (player.nStar < nPrice)
        {
            StarOff();
        }
        if (!GateHolds())
        {
            StarOff();
            if (BTN_Re_Free is not null)
            {
                BTN_Re_Free.IsEnabled = false;
            }
            SetText(TXT_ReFree_Name, "각 부대 Lv.10\n(훈련,작전,전투)");
        }
        nTroops = 25 * (Utility.Instance?.OpenTroops() ?? 0);
        nNoncom = 25 * HaveStrength(SoldierGrade.NONCOM);
        nOfficer = 50 * HaveStrength(SoldierGrade.OFFICER);
        var generals = HaveStrength(SoldierGrade.GENERAL);
        SetText(TXT_ReStar_Value, nPrice.ToString(CultureInfo.InvariantCulture));
        SetText(TXT_Bonus_Name, "부대 확장 보너스[8C8C8C](1당 25)[-]\n" + "보유 부사관 보너스[8C8C8C](1당 25)[-]\n" + "보유 장교 보너스[8C8C8C](1당 50)[-]");
        SetText(TXT_GBonus_Name, "[F4AD0C]보유 장군 보너스[8C8C8C](1당 계수+1)");
        SetText(TXT_Honor_Name, "[B8F37D]획득 가능 명예");
        SetText(TXT_Bonus_Value, Plain(nTroops) + "\n" + Plain(nNoncom) + "\n" + Plain(nOfficer));
        nGeneral = generals + 1;
        SetText(TXT_GBonus_Value, generals == 0 ? "[F4AD0C]없음" : "[F4AD0C]x" + Plain(nGeneral));
        SetText(TXT_Honor_Value, Emoticon(ItemType.HONOR) + "[B8F37D]" + Honor.ToString("#,#", CultureInfo.InvariantCulture));
    }

    /// <summary>The number of members of the grade.</summary>
    public int HaveStrength(SoldierGrade eGrade)
    {
        var n = 0;
        foreach (var member in PlayerInfo.Instance?.SoldierList ?? [])
        {
            if (member.eGrade == eGrade)
            {
                n++;
            }
        }
        return n;
    }

    // The price, the honour, the reset and the award it earns are one saved step; the message, the errand tab,
    // the closing and the award's request follow only once it is on disk. A step that fails leaves the window as it was.
    private void ReTroops(bool bStar)
    {
        var player = PlayerInfo.Instance;
        // A button the template left on must not re-found past the gate, nor for stars the player lacks.
        if (player is null || !GateHolds())
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        var amount = bStar ? 2 * Honor : Honor;
        Action? award = null;
        if (!RecordManager.RunUnit(bStar ? "star re-founding" : "re-founding", () =>
        {
            if (bStar && !player.PurchaseProduct(ItemType.STAR, nPrice))
            {
                return;
            }
            player.PlusItem(ItemType.HONOR, amount, false);
            player.ResetData();
            award = QFData.OweQF(EQFType.Star2, (int)EQF.Star2);
        }) || award is null)
        {
            return;
        }
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage("재창단 완료", "확인", Emoticon(ItemType.HONOR) + " 획득 명예: " + amount.ToString("#,#", CultureInfo.InvariantCulture) + "개");
        }
        Init();
        player.ShowReset();
        ExitButton();
        award();
        Utility.SetEvent(REFOUND_EVENT, EAnalType.DEFAULT);
    }

    private static bool GateHolds() => Utility.Instance?.OpenCheck() ?? false;

    private void StarOff()
    {
        if (BTN_Re_Star is not null)
        {
            BTN_Re_Star.IsEnabled = false;
        }
        if (UI_Re_Star is not null)
        {
            UI_Re_Star.SpriteName = PLATE_OFF;
        }
    }

    private static string Emoticon(ItemType eType) => Utility.Instance?.GetEmoticonName(eType) ?? "";

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
