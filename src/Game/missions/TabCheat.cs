using System.Globalization;

namespace Game;

/// <summary>
/// The developer panel on the overlay canvas: adds and takes currencies, saves everything, marks the store for
/// erasure, switches the attack and experience boost, opens the collection book and unlocks features. It is
/// in every build but shows itself, and acts, only when the developer switch of the start-up flags was on when
/// it was made. Apart from its save button it saves nothing.
/// </summary>
public class TabCheat : Behaviour
{
    private const int GROUP_SIZE = 5;
    private const int COIN_MIN_STEP = 1000;
    private const int COIN_MAX_STEP = 1000000;
    private const int ETC_STEP = 100;

    public GameObject? OBJ_TabCheat;
    public GameObject? OBJ_Cheat;
    public GameObject? OBJ_Value_Plus;
    public GameObject? OBJ_Value_Minus;
    public GameObject? OBJ_Game;
    public GameObject? OBJ_Slot;

    public CanvasButton?[] BTN_Cheat = new CanvasButton?[GROUP_SIZE];
    public CanvasButton?[] BTN_Plus = new CanvasButton?[GROUP_SIZE];
    public CanvasButton?[] BTN_Minus = new CanvasButton?[GROUP_SIZE];
    public CanvasButton?[] BTN_Game = new CanvasButton?[GROUP_SIZE];
    public CanvasButton?[] BTN_Slot = new CanvasButton?[GROUP_SIZE];

    public bool bCheat;
    public bool bView;
    public bool bSlot;

    /// <summary>The step multiplier of every amount button.</summary>
    public int nSum = 10;

    /// <summary>Set once at creation from the developer switch; the handlers do nothing without it.</summary>
    private bool bAllowed;

    protected override void OnCreate()
    {
        bAllowed = TopData.Instance is { bCheat: true };
        if (!bAllowed)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        if (OBJ_TabCheat is null || OBJ_TabCheat.Children.Count < GROUP_SIZE)
        {
            HDL.LogError("TabCheat", "panel template incomplete");
            return;
        }
        OBJ_Cheat = OBJ_TabCheat.Children[0];
        OBJ_Value_Plus = OBJ_TabCheat.Children[1];
        OBJ_Value_Minus = OBJ_TabCheat.Children[2];
        OBJ_Game = OBJ_TabCheat.Children[3];
        OBJ_Slot = OBJ_TabCheat.Children[4];
        for (var i = 0; i < GROUP_SIZE; i++)
        {
            BTN_Cheat[i] = TakeButton(OBJ_Cheat, i, Click_Cheat);
            BTN_Plus[i] = TakeButton(OBJ_Value_Plus, i, Click_Plus);
            BTN_Minus[i] = TakeButton(OBJ_Value_Minus, i, Click_Minus);
            BTN_Game[i] = TakeButton(OBJ_Game, i, Click_Game);
            BTN_Slot[i] = TakeButton(OBJ_Slot, i, Click_Slot);
        }
        CheatCheck();
    }

    /// <summary>The group's i-th button, renamed to its place so that its handler reads the place back.</summary>
    private static CanvasButton? TakeButton(GameObject group, int i, Action<int> handler)
    {
        if (group.Children.Count <= i || group.Children[i].GetComponent<CanvasButton>() is not { } button)
        {
            return null;
        }
        button.GameObject.Name = i.ToString(CultureInfo.InvariantCulture);
        button.Click.Add(sender =>
        {
            if (sender is CanvasButton b && int.TryParse(b.GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                handler(n);
            }
        });
        return button;
    }

    public void Click_Cheat(int nIndex)
    {
        if (!bAllowed)
        {
            return;
        }
        switch ((ECHEAT)nIndex)
        {
            case ECHEAT.CHEAT:
                bCheat = !bCheat;
                bView = bCheat;
                break;
            case ECHEAT.VEIW:
                bView = !bView;
                break;
            case ECHEAT.SUM_PLUS:
                // The multiplier stops where one more step would leave the 32-bit range.
                if (nSum <= int.MaxValue / 10)
                {
                    nSum *= 10;
                }
                break;
            case ECHEAT.SUM_MINUS:
                if (nSum > 1)
                {
                    nSum /= 10;
                }
                break;
            default:
                break;
        }
        CheatCheck();
    }

    public void Click_Plus(int nIndex)
    {
        if (bAllowed && PlayerInfo.Instance is { } player)
        {
            ChangeValue(player, (EVALUE)nIndex, 1);
        }
        CheatCheck();
    }

    public void Click_Minus(int nIndex)
    {
        if (bAllowed && PlayerInfo.Instance is { } player)
        {
            ChangeValue(player, (EVALUE)nIndex, -1);
        }
        CheatCheck();
    }

    /// <summary>Adds or takes one step of a currency in memory; balances stay between 0 and their type's top.</summary>
    private void ChangeValue(PlayerInfo player, EVALUE eValue, int nSign)
    {
        switch (eValue)
        {
            case EVALUE.COIN_MIN:
                player.uCoin = Add(player.uCoin, nSign * Amount(COIN_MIN_STEP), long.MaxValue);
                break;
            case EVALUE.COIN_MAX:
                player.uCoin = Add(player.uCoin, nSign * Amount(COIN_MAX_STEP), long.MaxValue);
                break;
            case EVALUE.STAR:
                player.nStar = (int)Add(player.nStar, nSign * Amount(ETC_STEP), int.MaxValue);
                break;
            case EVALUE.HONOR:
                player.nHonor = (int)Add(player.nHonor, nSign * Amount(ETC_STEP), int.MaxValue);
                break;
            case EVALUE.FREE:
                player.nFreePass = (int)Add(player.nFreePass, nSign * Amount(ETC_STEP), int.MaxValue);
                break;
            default:
                break;
        }
    }

    // Products are taken in 64 bits: the multiplier times the coin step does not fit in 32.
    private long Amount(int nStep) => (long)nSum * nStep;

    /// <summary>The balance moved by the change, kept between 0 and <paramref name="max"/>.</summary>
    private static long Add(long current, long change, long max)
    {
        if (change > 0 && current > max - change)
        {
            return max;
        }
        var value = current + change;
        return value < 0 ? 0 : value;
    }

    public void Click_Game(int nIndex)
    {
        if (bAllowed && PlayerInfo.Instance is { } player)
        {
            switch ((EGAME)nIndex)
            {
                case EGAME.SAVE:
                    RecordManager.Instance?.Save();
                    break;
                case EGAME.RESET:
                    player.DataReset();
                    break;
                case EGAME.EXPATT:
                    player.bFree = !player.bFree;
                    break;
                case EGAME.MAXLIB:
                    player.cLibraryInfo.MaxLibrary();
                    break;
                case EGAME.SLOT:
                    bSlot = !bSlot;
                    break;
                default:
                    break;
            }
        }
        CheatCheck();
    }

    public void Click_Slot(int nIndex)
    {
        if (bAllowed && PlayerInfo.Instance is { } player && nIndex is >= 0 and < GROUP_SIZE)
        {
            player.dicUnLock[(UnLockType)nIndex] = true;
        }
        CheatCheck();
    }

    /// <summary>Shows the groups the switches ask for and writes every label.</summary>
    public void CheatCheck()
    {
        Show(BTN_Cheat[1]?.GameObject, bCheat);
        for (var i = 2; i < GROUP_SIZE; i++)
        {
            Show(BTN_Cheat[i]?.GameObject, bView);
        }
        Show(OBJ_Value_Plus, bView);
        Show(OBJ_Value_Minus, bView);
        Show(OBJ_Game, bView);
        Show(OBJ_Slot, bSlot);
        TextInit();
    }

    private static void Show(GameObject? go, bool bShow) => go?.SetActive(bShow);

    private void TextInit()
    {
        SetLabel(BTN_Cheat[0], "CHEAT : " + Flag(bCheat));
        SetLabel(BTN_Cheat[1], "VIEW : " + Flag(bView));
        SetLabel(BTN_Cheat[2], "NONE");
        SetLabel(BTN_Cheat[3], "Sum\n*" + V(nSum));
        SetLabel(BTN_Cheat[4], "Sum\n*-" + V(nSum));
        SetValueLabels(BTN_Plus, "+");
        SetValueLabels(BTN_Minus, "-");
        SetLabel(BTN_Game[0], "Save");
        SetLabel(BTN_Game[1], "Reset");
        SetLabel(BTN_Game[2], "ExpAtt\nMax");
        SetLabel(BTN_Game[3], "All\nOpen");
        SetLabel(BTN_Game[4], "SLOT : " + Flag(bSlot));
        SetLabel(BTN_Slot[0], "훈련");
        SetLabel(BTN_Slot[1], "작전");
        SetLabel(BTN_Slot[2], "전투");
        SetLabel(BTN_Slot[3], "훈장");
        SetLabel(BTN_Slot[4], "길드");
    }

    private void SetValueLabels(CanvasButton?[] buttons, string sSign)
    {
        SetLabel(buttons[0], "Coin\n" + sSign + V(Amount(COIN_MIN_STEP)));
        SetLabel(buttons[1], "Coin\n" + sSign + V(Amount(COIN_MAX_STEP)));
        SetLabel(buttons[2], "Star\n" + sSign + V(Amount(ETC_STEP)));
        SetLabel(buttons[3], "Honor\n" + sSign + V(Amount(ETC_STEP)));
        SetLabel(buttons[4], "Free\n" + sSign + V(Amount(ETC_STEP)));
    }

    private static string Flag(bool b) => b ? "True" : "False";

    private static string V(long value) => Utility.Instance?.GetValueString(value) ?? value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A button's label is the text of its first child.</summary>
    private static void SetLabel(CanvasButton? button, string sText)
    {
        if (button is null || button.GameObject.Children.Count == 0)
        {
            return;
        }
        if (button.GameObject.Children[0].GetComponent<CanvasText>() is { } label)
        {
            label.Text = sText;
        }
    }
}
