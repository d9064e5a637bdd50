/*
 * Shows a dialog whose choices may carry a price, and reports the pressed one as CHECK or CHECK_2
 * through ClickClose. StartDirection wires the buttons and puts the window in its plain state: one
 * choice, no price plates. SetMessage then fills in the caller's data and must run after it, since
 * StartDirection would hide the second choice and the plates again. The stored data and the two
 * pay flags drive OnUpdate, which repeats the affordability test while the window is open, and the
 * click handlers, which repeat it at the press.
 */
using System.Numerics;

namespace Game;

/// <summary>
/// The two-choice dialog: one or two choice buttons, each optionally priced in a currency; a priced choice is
/// usable only while the player can pay, tested again every frame.
/// </summary>
public class PopUpDefault : IPopUp
{
    public const string PlateOn = "UI_errand_button_2";
    public const string PlateOff = "UI_un_button_2";

    public Button? BTN_Exit;
    public Button? BTN_Check_1;
    public Button? BTN_Check_2;
    public SpriteWidget? UI_Check_1;
    public SpriteWidget? UI_Check_2;
    public SpriteWidget? UI_Icon_1;
    public SpriteWidget? UI_Icon_2;
    public Label? TXT_Title;
    public Label? TXT_Info;
    public Label? TXT_Check_1;
    public Label? TXT_Check_2;
    public Label? TXT_Value_1;
    public Label? TXT_Value_2;
    public Grid? GRID_Check;

    public PopUpSetData cPopUpSetData = new();
    /// <summary>
    /// Set by SetMessage when the matching choice has a currency; while false, that choice is
    /// neither re-tested per frame nor blocked at the press.
    /// </summary>
    public bool bPay1;
    public bool bPay2;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, OnClick_Exit);
        SetDelegate(BTN_Check_1, OnClick_Check_1);
        SetDelegate(BTN_Check_2, OnClick_Check_2);
        if (TXT_Check_1 is not null)
        {
            // Back to the unpriced position; ShowPrice lifts the caption by 17 to make room for
            // the price.
            TXT_Check_1.GameObject.LocalPosition = Vector3.Zero;
        }
        if (TXT_Check_2 is not null)
        {
            TXT_Check_2.GameObject.LocalPosition = Vector3.Zero;
        }
        BTN_Check_2?.GameObject.SetActive(false);
        UI_Check_1?.GameObject.SetActive(false);
        UI_Check_2?.GameObject.SetActive(false);
        GRID_Check?.Reposition();
    }

    public void SetMessage(PopUpSetData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        cPopUpSetData = data;
        SetText(TXT_Title, data.sTitle);
        SetText(TXT_Info, data.sInfo);
        if (TXT_Info is not null)
        {
            TXT_Info.Alignment = data.alignment;
        }
        SetText(TXT_Check_1, data.sCheck_1);
        if (data.eType_1 != ItemType.NONE)
        {
            bPay1 = true;
            ShowPrice(TXT_Check_1, UI_Check_1, UI_Icon_1, TXT_Value_1, data.eType_1, data.sValue_1);
            ApplyAffordability(BTN_Check_1, UI_Check_1, data.eType_1, data.nValue_1);
        }
        // An empty second caption means a one-choice dialog: the button stays hidden and the
        // second price is ignored, even if its currency is set.
        if (data.sCheck_2.Length > 0)
        {
            BTN_Check_2?.GameObject.SetActive(true);
            SetText(TXT_Check_2, data.sCheck_2);
            if (data.eType_2 != ItemType.NONE)
            {
                bPay2 = true;
                ShowPrice(TXT_Check_2, UI_Check_2, UI_Icon_2, TXT_Value_2, data.eType_2, data.sValue_2);
                ApplyAffordability(BTN_Check_2, UI_Check_2, data.eType_2, data.nValue_2);
            }
        }
        // The grid is laid out again because the second button may have just become active.
        GRID_Check?.Reposition();
    }

    /// <summary>
    /// The balance can change while the dialog is open, so a choice can become usable or unusable
    /// without a new SetMessage.
    /// </summary>
    protected override void OnUpdate()
    {
        if (bPay1)
        {
            ApplyAffordability(BTN_Check_1, UI_Check_1, cPopUpSetData.eType_1, cPopUpSetData.nValue_1);
        }
        if (bPay2)
        {
            ApplyAffordability(BTN_Check_2, UI_Check_2, cPopUpSetData.eType_2, cPopUpSetData.nValue_2);
        }
    }

    public void OnClick_Exit() => ClickClose(PopUpResultType.EXIT);

    public void OnClick_Check_1()
    {
        // A disabled choice takes no press, also one that arrives before the frame's re-test.
        if (bPay1 && !Affordable(cPopUpSetData.eType_1, cPopUpSetData.nValue_1))
        {
            return;
        }
        ClickClose(PopUpResultType.CHECK);
    }

    public void OnClick_Check_2()
    {
        if (bPay2 && !Affordable(cPopUpSetData.eType_2, cPopUpSetData.nValue_2))
        {
            return;
        }
        ClickClose(PopUpResultType.CHECK_2);
    }

    private static void ShowPrice(Label? check, SpriteWidget? plate, SpriteWidget? icon, Label? value, ItemType type, string price)
    {
        if (check is not null)
        {
            check.GameObject.LocalPosition = new Vector3(0f, 17f, 0f);
        }
        plate?.GameObject.SetActive(true);
        if (icon is not null)
        {
            icon.SpriteName = Utility.Instance?.GetInconName(type) ?? "";
        }
        SetText(value, price);
    }

    /// <summary>
    /// Brings button and plate in line with the balance. With an enabled button and too small a
    /// balance, the button turns Disabled and the plate takes PlateOff; once the balance suffices,
    /// both go back.
    /// </summary>
    private static void ApplyAffordability(Button? button, SpriteWidget? plate, ItemType type, long amount)
    {
        var ok = Affordable(type, amount);
        // Acts only on a change, so the per-frame call does not keep forcing the button to Normal
        // over its current visual state.
        if (button is not null && button.IsEnabled != ok)
        {
            button.IsEnabled = ok;
            button.SetState(ok ? ButtonState.Normal : ButtonState.Disabled);
        }
        if (plate is not null)
        {
            var name = ok ? PlateOn : PlateOff;
            if (plate.SpriteName != name)
            {
                plate.SpriteName = name;
            }
        }
    }

    /// <summary>
    /// Without a Utility instance the answer is false, so priced choices are locked rather than
    /// free.
    /// </summary>
    private static bool Affordable(ItemType type, long amount) => Utility.Instance?.CheckPurchaseProduct(type, amount) ?? false;
}
