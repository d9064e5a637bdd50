/*
 * Shows one item of the operations room and reports its selection to the window. The
 * three-argument SetInfo stores the window, position and table row, binds the toggle and ends in
 * the parameterless SetInfo, which asks PopUpOperate's static tests for locked, owned and equipped
 * and reads the player afresh on each redraw. Click_Slot hands the choice to the window's
 * ChoiceEquip.
 */
using System.Globalization;

namespace Game;

/// <summary>A row of the operations room: an item with its price, lock or state word, selected by its toggle.</summary>
public class OperateSlot : Behaviour
{
    public Toggle? TOG_Slot;
    public SpriteWidget? UI_Item;
    public Label? TXT_Name;
    public SpriteWidget? UI_Coin;
    public Label? TXT_Price;
    public GameObject? OBJ_Lock;
    public Label? TXT_Equip;

    public Table_Operate? cTable;
    public PopUpOperate? cOperate;
    public int nSlot;

    /// <summary>First fill: binds the selection toggle, writes the name and sprite and draws the row.</summary>
    public void SetInfo(PopUpOperate window, int position, Table_Operate row)
    {
        cOperate = window;
        nSlot = position;
        cTable = row;
        // The handler is bound by its method name with the toggle as argument, so Click_Slot must
        // keep its single Toggle parameter.
        TOG_Slot?.Changed.Set(this, nameof(Click_Slot), TOG_Slot);
        if (TXT_Name is not null)
        {
            TXT_Name.Text = row.sName;
        }
        if (UI_Item is not null)
        {
            UI_Item.SpriteName = row.sViewImg;
        }
        SetInfo();
    }

    /// <summary>Redraws the lock, the price and the state word.</summary>
    public void SetInfo()
    {
        if (cTable is not { } row || PlayerInfo.Instance is not { } player)
        {
            return;
        }
        // The lock is tested first and ends the redraw, so a locked row never reaches the
        // ownership and price steps.
        if (PopUpOperate.Locked(player, row))
        {
            UI_Coin?.GameObject.SetActive(false);
            OBJ_Lock?.SetActive(true);
            SetText(TXT_Equip, "잠김");
            return;
        }
        var owned = PopUpOperate.Owned(player, row);
        OBJ_Lock?.SetActive(false);
        UI_Coin?.GameObject.SetActive(!owned);
        if (owned)
        {
            SetText(TXT_Equip, PopUpOperate.Equipped(player, row) ? "장착중" : "보유");
            return;
        }
        var currency = (ItemType)row.nPriceType;
        if (UI_Coin is not null)
        {
            UI_Coin.SpriteName = Utility.ReturnItemName(currency) ?? "";
        }
        var price = row.nPrice.ToString(CultureInfo.InvariantCulture);
        // A price of 500 is written "[FFFFFF]500" when ItemCheck passes and "[FF0000]500" when it
        // does not.
        SetText(TXT_Price, (player.ItemCheck(currency, row.nPrice) ? "[FFFFFF]" : "[FF0000]") + price);
        SetText(TXT_Equip, "");
    }

    public void Click_Slot(Toggle toggle)
    {
        // A toggle also reports being switched off; only the one switched on goes further.
        if (toggle is null || !toggle.Value || cTable is null || cOperate is null || PlayerInfo.Instance is not { } player)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        // Ownership is asked at the click, not taken from the last redraw.
        cOperate.ChoiceEquip(cTable, PopUpOperate.Owned(player, cTable), this);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
