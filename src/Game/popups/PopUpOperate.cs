using System.Collections;
using System.Globalization;

namespace Game;

/// <summary>
/// The operations room: the guild's furnishing shop. Items of the room table are bought once through the
/// price-confirm dialog and placed on one of eight places of the room picture; places 1 to 3 always hold an
/// item, places 4 to 8 can be emptied. The action button and its question follow the balance once a second.
/// </summary>
public class PopUpOperate : IPopUp
{
    public const string PICTURE_FOLDER = "New/Operate/";

    /// <summary>Places whose item can only be replaced, never removed.</summary>
    public const int LAST_FIXED_PLACE = 3;

    /// <summary>The room picture holds two rows of five spots; a placed picture fits one spot.</summary>
    public const float SPOT_WIDTH = 116f;
    public const float SPOT_HEIGHT = 166f;

    public Button? BTN_Exit;
    public Button? BTN_Equip;
    public Label? TXT_Title;
    public Label? TXT_Info;
    public Label? TXT_Ask;
    public Label? TXT_Equip;
    public Toggle[] TOG_Operate = [];
    public Label[] TXT_Operate = [];
    public ScrollView? SCROLL_Operate;
    public Grid? GRID_Operate;
    public GameObject? cOperate;

    /// <summary>Place markers of spots 1 to 10 (entries 0 to 9).</summary>
    public GameObject[] OBJ_EquipPos = [];

    /// <summary>Picture spots 1 to 10 (entries 0 to 9): 1 to 8 the places, 9 and 10 the second spots of places 7 and 8.</summary>
    public TextureWidget[] TEX_Equip = [];

    /// <summary>Developer figure preview: steps through the character table while the cheat switch is on.</summary>
    public Button? BTN_Left;
    public Button? BTN_Right;
    public Widget? UI_Create;

    public List<OperateSlot> cOperateList = [];
    public Table_Operate? cTable;
    public OperateSlot? cSelectSlot;
    public float fTimer;
    public CharacterAni? Character;
    public System.Numerics.Vector3 vCharPos = System.Numerics.Vector3.Zero;
    public int nCnt = -1;

    /// <summary>The item the open price-confirm dialog is about.</summary>
    private Table_Operate? _cBuying;

    private static readonly string[] TabLabels = ["운영실", "배경", "요원", "기타"];

    /// <summary>The items' scroll panel draws above the window's own panel.</summary>
    public override void Direction()
    {
        if (SCROLL_Operate?.Panel is { } panel)
        {
            panel.Depth = DEPTH + 1;
        }
    }

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, Click_Exit);
        SetDelegate(BTN_Equip, Click_Equip);
        SetDelegate(BTN_Left, Click_Left);
        SetDelegate(BTN_Right, Click_Right);
        var cheat = PlayerInfo.Instance?.CHEAT ?? false;
        BTN_Left?.GameObject.SetActive(cheat);
        BTN_Right?.GameObject.SetActive(cheat);
        SetText(TXT_Title, "길드운영실");
        SetText(TXT_Info, "");
        SetText(TXT_Ask, "");
        for (var i = 0; i < TXT_Operate.Length && i < TabLabels.Length; i++)
        {
            TXT_Operate[i].Text = TabLabels[i];
        }
        for (var i = 0; i < TOG_Operate.Length; i++)
        {
            TOG_Operate[i].Changed.Add(this, nameof(ToggleButton), TOG_Operate[i]);
            TOG_Operate[i].SetValue(i == 0, false);
        }
        if (BTN_Equip is not null)
        {
            BTN_Equip.IsEnabled = false;
        }
        fTimer = (float)GameTime.Time;
        Equip_Init();
    }

    public void Click_Exit()
    {
        if (!bInputPossible)
        {
            return;
        }
        RemoveCharacter();
        ClickClose(PopUpResultType.EXIT);
    }

    /// <summary>The back key leaves as the exit button does, handing a shown figure back to its pool.</summary>
    public override void BackKeyExit()
    {
        RemoveCharacter();
        Close(PopUpResultType.EXIT);
    }

    public void Click_Left() => StepCharacter(-1);

    public void Click_Right() => StepCharacter(1);

    public void ToggleButton(Toggle toggle)
    {
        if (toggle is null || !toggle.Value)
        {
            return;
        }
        SetText(TXT_Ask, "");
        SoundManager.Instance?.CreateSound(SC.CLICK);
        cTable = null;
        cSelectSlot = null;
        cOperateList.Clear();
        if (BTN_Equip is not null)
        {
            BTN_Equip.IsEnabled = false;
        }
        if (GRID_Operate is not null)
        {
            foreach (var child in GRID_Operate.GameObject.Children.ToArray())
            {
                // Hidden at once so the new rows are laid out alone before the old ones go at the frame's end.
                child.SetActive(false);
                Engine.Destroy(child);
            }
        }
        var nType = toggle.GameObject.Name switch
        {
            "Toggle_Room" => 1,
            "Toggle_Person" => 2,
            "Toggle_BG" => 3,
            "Toggle_Etc" => 4,
            _ => 0,
        };
        if (nType != 0)
        {
            StartStep(ChangeOperate(nType));
        }
    }

    /// <summary>Builds the rows of a tab at the end of the frame in which the old rows were removed.</summary>
    public IEnumerator ChangeOperate(int nType)
    {
        yield return WaitEndOfFrame.Instance;
        if (TableManager.Instance is not { } tables || cOperate is null || GRID_Operate is null)
        {
            yield break;
        }
        foreach (var row in tables.cTableOperate)
        {
            if (row.nType != nType)
            {
                continue;
            }
            var go = Engine.Instantiate(cOperate, GRID_Operate.GameObject, scale: System.Numerics.Vector3.One);
            go.SetActive(true);
            var slot = go.GetComponent<OperateSlot>()!;
            slot.SetInfo(this, cOperateList.Count, row);
            cOperateList.Add(slot);
        }
        GRID_Operate.Reposition();
        SCROLL_Operate?.ResetPosition();
        ResetOperate(null);
    }

    /// <summary>A row was selected: remembers it and sets the action button.</summary>
    public void ChoiceEquip(Table_Operate row, bool bOwned, OperateSlot slot)
    {
        cTable = row;
        cSelectSlot = slot;
        CheckButton();
    }

    /// <summary>The action button and its question for the selected item; the preview is drawn again.</summary>
    public void CheckButton()
    {
        if (cTable is not { } row || PlayerInfo.Instance is not { } player)
        {
            if (BTN_Equip is not null)
            {
                BTN_Equip.IsEnabled = false;
            }
            return;
        }
        ResetOperate(row);
        if (Locked(player, row))
        {
            SetText(TXT_Ask, "LV" + row.nOpenLV.ToString(CultureInfo.InvariantCulture) + "에 오픈됩니다.");
            if (BTN_Equip is not null)
            {
                BTN_Equip.IsEnabled = false;
            }
            return;
        }
        if (BTN_Equip is not null)
        {
            BTN_Equip.IsEnabled = player.ItemCheck((ItemType)row.nPriceType, row.nPrice);
        }
        if (Owned(player, row))
        {
            EquipButtonCheck();
        }
        else
        {
            SetText(TXT_Ask, "구매하시겠습니까?");
        }
    }

    /// <summary>The action for an owned item: equip it, remove it from places 4 to 8, or nothing on places 1 to 3.</summary>
    public void EquipButtonCheck()
    {
        if (cTable is not { } row || PlayerInfo.Instance is not { } player)
        {
            return;
        }
        var on = Equipped(player, row);
        var removable = row.nEquipPos > LAST_FIXED_PLACE;
        if (BTN_Equip is not null)
        {
            BTN_Equip.IsEnabled = !on || removable;
        }
        SetText(TXT_Ask, !on ? "장착하시겠습니까?" : removable ? "해제하시겠습니까?" : "장착중입니다.");
    }

    public void Click_Equip()
    {
        if (cTable is not { } row || PlayerInfo.Instance is not { } player || Locked(player, row))
        {
            return;
        }
        if (Owned(player, row))
        {
            Equip_Operate();
            return;
        }
        var currency = (ItemType)row.nPriceType;
        if (!player.ItemCheck(currency, row.nPrice))
        {
            BuyFailed();
            return;
        }
        if (PopUpManager.ExecutePopUp(PopUpType.BUTTON_VALUE) is PopUpButtonValue confirm)
        {
            _cBuying = row;
            confirm.SetMessage("구매", "구매", Utility.GetItemName(currency) + "_" + row.nPrice.ToString(CultureInfo.InvariantCulture), "구매하시겠습니까?");
            confirm.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Buy);
        }
    }

    /// <summary>The price-confirm answer: on CHECK the price is taken, and only then is the item owned and stored.</summary>
    public void MsgReturn_Buy(PopUpResultType result, object[] values)
    {
        var row = _cBuying;
        _cBuying = null;
        if (result != PopUpResultType.CHECK || row is null || PlayerInfo.Instance is not { } player || Owned(player, row) || Locked(player, row))
        {
            return;
        }
        // The price, the item and the ledger's note of the price are one saved step: the room stays on the device
        // at a restore, so what it cost stays paid.
        var currency = (ItemType)row.nPriceType;
        var bought = false;
        if (!RecordManager.RunUnit("operations room item " + row.nId.ToString(CultureInfo.InvariantCulture), () =>
        {
            if (!player.PurchaseProduct(currency, row.nPrice))
            {
                return;
            }
            player.dicOperate[row.nId] = true;
            RecordManager.Instance?.Save_Base(SaveCategory.OPERATE, false, false);
            player.cSettleInfo.Add(currency, -row.nPrice, "room " + row.nId.ToString(CultureInfo.InvariantCulture));
            RecordManager.Instance?.Save_Settle();
            bought = true;
        }))
        {
            return;
        }
        if (!bought)
        {
            BuyFailed();
            return;
        }
        foreach (var slot in cOperateList)
        {
            if (slot.cTable == row)
            {
                slot.SetInfo();
            }
        }
        SetText(TXT_Ask, "장착하시겠습니까?");
    }

    /// <summary>Equips the selected owned item at its place, or removes it from places 4 to 8; stores the equipment.</summary>
    public void Equip_Operate()
    {
        if (cTable is not { } row || PlayerInfo.Instance is not { } player)
        {
            return;
        }
        var place = row.nEquipPos;
        var equip = player.dicOperateEquip;
        if (equip.TryGetValue(place, out var current) && current == row.nId)
        {
            if (place > LAST_FIXED_PLACE)
            {
                equip[place] = 0;
            }
        }
        else
        {
            equip[place] = row.nId;
        }
        var now = equip.TryGetValue(place, out var id) ? id : 0;
        HDL.Log("Equip_Operate", place, now, row.nId, row.sName);
        var picture = now != 0 ? Picture(row) : null;
        ShowSpot(place, picture);
        if (row.nEquipSecondPos != 0)
        {
            ShowSpot(row.nEquipSecondPos, picture);
        }
        RecordManager.Instance?.Save_Base(SaveCategory.OPERATE_EQUIP, false, false);
        foreach (var slot in cOperateList)
        {
            slot.SetInfo();
        }
    }

    /// <summary>Draws the equipped items on the room picture when the window opens.</summary>
    public void Equip_Init()
    {
        if (PlayerInfo.Instance is not { } player)
        {
            return;
        }
        for (var place = 1; place <= 8; place++)
        {
            var id = player.dicOperateEquip.TryGetValue(place, out var v) ? v : 0;
            if (id == 0)
            {
                ClearSpot(place);
                continue;
            }
            var row = TableManager.Instance?.GetOperate(id);
            HDL.Log("Equip_Init", place, id, row?.sName);
            if (row is null)
            {
                ClearSpot(place);
                continue;
            }
            var picture = Picture(row);
            ShowSpot(place, picture);
            if (row.nEquipSecondPos != 0)
            {
                ShowSpot(row.nEquipSecondPos, picture);
            }
        }
    }

    /// <summary>Hides the place markers and draws the equipped state, or the preview of one item.</summary>
    public void ResetOperate(Table_Operate? row)
    {
        foreach (var marker in OBJ_EquipPos)
        {
            marker.SetActive(false);
        }
        if (PlayerInfo.Instance is not { } player)
        {
            return;
        }
        if (row is null)
        {
            foreach (var (place, id) in player.dicOperateEquip)
            {
                if (id != 0 && TableManager.Instance?.GetOperate(id) is { } equipped)
                {
                    ShowSpot(place, Picture(equipped));
                }
                else
                {
                    ClearSpot(place);
                }
            }
            return;
        }
        var picture = Picture(row);
        Marker(row.nEquipPos)?.SetActive(true);
        ShowSpot(row.nEquipPos, picture);
        if (row.nEquipSecondPos != 0)
        {
            Marker(row.nEquipSecondPos)?.SetActive(true);
            ShowSpot(row.nEquipSecondPos, picture);
        }
    }

    protected override void OnUpdate()
    {
        if (InputState.TouchCount > 3)
        {
            StepCharacter(1);
        }
        if (GameTime.Time - fTimer <= 1f)
        {
            return;
        }
        fTimer = (float)GameTime.Time;
        CheckButton();
    }

    public static bool Owned(PlayerInfo player, Table_Operate row) => player.dicOperate.TryGetValue(row.nId, out var b) && b;

    public static bool Equipped(PlayerInfo player, Table_Operate row)
        => player.dicOperateEquip.TryGetValue(row.nEquipPos, out var id) && id == row.nId;

    public static bool Locked(PlayerInfo player, Table_Operate row) => player.nGuildGrade < row.nOpenLV;

    /// <summary>The placed item's picture; one not shipped with the content is drawn by its name alone.</summary>
    public static TextureAsset Picture(Table_Operate row)
    {
        var path = PICTURE_FOLDER + row.sEqupImg;
        return Engine.Content.Has(path) && Engine.Content.Load<TextureAsset>(path) is { } t ? t : new TextureAsset(path);
    }

    /// <summary>Shows the next or previous character's figure; the first step, either way, shows the first row.</summary>
    private void StepCharacter(int nStep)
    {
        if (PlayerInfo.Instance is not { CHEAT: true } || TableManager.Instance is not { } tables || UI_Create is null)
        {
            return;
        }
        var rows = tables.cTableCharacterList;
        if (rows.Count == 0)
        {
            return;
        }
        nCnt = nCnt < 0 ? 0 : (((nCnt + nStep) % rows.Count) + rows.Count) % rows.Count;
        RemoveCharacter();
        Character = CharacterMix.Instance?.CreateCharacter(true, rows[nCnt].nId, UI_Create.Depth + 1, UI_Create.GameObject, vCharPos,
            MissionType.NONE, null, true, CharAniState.IDLE, 3f, false);
    }

    private void RemoveCharacter()
    {
        if (Character is not null)
        {
            CharacterMix.DeleteCharacter(Character);
            Character = null;
        }
    }

    private static void BuyFailed()
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage("구매실패", "확인", "재화가 부족합니다.");
        }
    }

    private GameObject? Marker(int spot) => spot >= 1 && spot <= OBJ_EquipPos.Length ? OBJ_EquipPos[spot - 1] : null;

    private TextureWidget? Spot(int spot) => spot >= 1 && spot <= TEX_Equip.Length ? TEX_Equip[spot - 1] : null;

    private void ShowSpot(int spot, TextureAsset? picture)
    {
        if (Spot(spot) is not { } tex)
        {
            return;
        }
        tex.GameObject.SetActive(true);
        tex.Texture = picture;
        tex.MakePixelPerfect();
        // A picture larger than its spot of the room is shrunk, whole, into it, so it stays inside the room.
        var fit = MathF.Min(1f, MathF.Min(SPOT_WIDTH / MathF.Max(1f, tex.Width), SPOT_HEIGHT / MathF.Max(1f, tex.Height)));
        tex.Width *= fit;
        tex.Height *= fit;
    }

    /// <summary>Hides and clears a place's spot; an empty place 7 or 8 also clears the second spot two further on.</summary>
    private void ClearSpot(int place)
    {
        foreach (var spot in place is 7 or 8 ? (int[])[place, place + 2] : [place])
        {
            if (Spot(spot) is { } tex)
            {
                tex.GameObject.SetActive(false);
                tex.Texture = null;
            }
        }
    }
}
