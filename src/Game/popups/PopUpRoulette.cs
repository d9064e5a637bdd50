using System.Collections;

namespace Game;

/// <summary>
/// The daily lucky roulette: eight slots lit one after another. A spin draws its slot at the start from a
/// fixed weighted table, lights the wheel quickly for about three seconds, then ever more slowly for at least
/// three more laps, stops on the drawn slot and pays its prize. The guild has as many spins a day as its
/// grade; the used spins are the count of the roulette's PX item, cleared by the daily refresh.
/// </summary>
public class PopUpRoulette : IPopUp
{
    /// <summary>The prize kind of a slot.</summary>
    public enum EROULETTE
    {
        FAIL = 0,
        STAR = 1,
        MEDAL = 2,
        FREEPASS = 3,
    }

    /// <summary>Position of the roulette's item in the PX list.</summary>
    public const int PX_ROULETTE = 1;

    /// <summary>Number of slots on the wheel.</summary>
    public const int SLOT_COUNT = 8;

    /// <summary>Seconds between two lights of the fast phase, and the least wait of the slow phase.</summary>
    public const float LIGHT_TIME = 0.05f;

    /// <summary>The start button's picture while the wheel turns.</summary>
    public const string TURNING_SPRITE = "UI_roulette_turning";

    /// <summary>The start button's picture once every spin of the day is used.</summary>
    public const string USED_UP_SPRITE = "UI_roulette_used_up";

    /// <summary>Seconds the fast phase lasts before its random extension.</summary>
    public const float FAST_TIME = 3f;

    public Button? BTN_Start;
    public Button? BTN_Guide;
    public Button? BTN_Exit;
    public List<SpriteWidget> list_SPR_Roulette = [];
    public List<Label> list_TXT_Roulette = [];
    public List<int> list_Roulette_Value = [];
    public List<EROULETTE> list_eRoulette = [];
    public Label? TXT_Start;
    public Label? TXT_Life;
    public Label? TXT_Title;
    public Label? TXT_Guide;

    public bool bStop = true;
    public bool bStart;

    /// <summary>Game time when the spin started; set again when the fast phase ends.</summary>
    public double fTimer;

    /// <summary>The slot the next step lights.</summary>
    public int nRoulette;

    /// <summary>The slot drawn for the running spin.</summary>
    public int nSelectRoulette;

    /// <summary>Random extension of the fast phase, -0.5 to 0.5 seconds.</summary>
    public float fRndTime;

    // The spins-left figure now shown, so the label is written only when it changes.
    private int _nShownLife = int.MinValue;

    // The draw table: a number from 0 to 99 below each bound gives the slot beside it.
    private static readonly (int Below, int Slot)[] Draws = [(15, 4), (30, 7), (60, 0), (75, 6), (83, 3), (90, 5), (95, 2), (100, 1)];

    public override void StartDirection()
    {
        for (var i = 0; i < SLOT_COUNT; i++)
        {
            var nValue = i < list_Roulette_Value.Count ? list_Roulette_Value[i] : 0;
            if (i < list_TXT_Roulette.Count)
            {
                SetText(list_TXT_Roulette[i], nValue == 0 ? "꽝" : nValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            Light(i, false);
        }
        SetText(TXT_Start, "시작");
        fTimer = 0d;
        nRoulette = 0;
        bStop = true;
        bStart = false;
        StartRule();
        SetDelegate(BTN_Start, Click_Start);
        SetDelegate(BTN_Guide, Click_Guide);
        SetDelegate(BTN_Exit, Click_Exit);
    }

    protected override void OnUpdate()
    {
        var nLife = SpinsLeft();
        if (nLife != _nShownLife)
        {
            _nShownLife = nLife;
            SetText(TXT_Life, nLife.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (bStop && !bStart)
        {
            StartRule();
        }
    }

    /// <summary>Starts a spin when none runs; the button is enabled only while spins are left.</summary>
    public void Click_Start()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        if (!bStop || bStart || SpinsLeft() <= 0)
        {
            return;
        }
        bStop = false;
        bStart = true;
        fTimer = GameTime.Time;
        SetText(TXT_Start, "");
        nRoulette = 0;
        if (BTN_Start is not null)
        {
            // The waiting button shows the wheel turning, not a blank box.
            BTN_Start.DisabledSprite = TURNING_SPRITE;
            BTN_Start.IsEnabled = false;
        }
        StartStep(RoulettePlaying());
    }

    public void Click_Guide()
    {
        SoundManager.Instance?.CreateSound(SC.CLICK);
        PopUpManager.ExecutePopUp(PopUpType.ROULETTE_GUIDE)?.PopUpDelegate(PopUpResultType.CHECK, ExitPopUpMenu);
    }

    public void ExitPopUpMenu(PopUpResultType _eResult, object[] _values)
    {
    }

    /// <summary>Closes the window; a spin still running ends with it, neither counted nor paid.</summary>
    public void Click_Exit() => ClickClose(PopUpResultType.EXIT);

    /// <summary>One light step: lights slot n and puts out the slot before it.</summary>
    public void SetRoulette(int n)
    {
        SoundManager.Instance?.CreateSound("fx6");
        Light(n, true);
        Light(n == 0 ? SLOT_COUNT - 1 : n - 1, false);
    }

    /// <summary>Draws the slot of the spin from the weighted table.</summary>
    public void RandomRoulette()
    {
        var r = Engine.Random.Range(0, 100);
        foreach (var (below, slot) in Draws)
        {
            if (r < below)
            {
                nSelectRoulette = slot;
                return;
            }
        }
        nSelectRoulette = 0;
    }

    /// <summary>The spin: the draw, the fast phase, the slowing laps and the finish, all waits in game time.</summary>
    public IEnumerator RoulettePlaying()
    {
        RandomRoulette();
        fRndTime = Engine.Random.Range(-0.5f, 0.5f);
        yield return new WaitSeconds(LIGHT_TIME);
        while (true)
        {
            SetRoulette(nRoulette);
            nRoulette = nRoulette >= SLOT_COUNT - 1 ? 0 : nRoulette + 1;
            if (GameTime.Time - fTimer > FAST_TIME + fRndTime)
            {
                fTimer = GameTime.Time;
                bStart = false;
                yield return null;
                break;
            }
            yield return new WaitSeconds(LIGHT_TIME);
        }
        var nDelay = 0f;
        var nCnt = 0;
        var bDelayStart = false;
        yield return new WaitSeconds(LIGHT_TIME);
        while (true)
        {
            SetRoulette(nRoulette);
            if (nCnt >= 3 && nRoulette == nSelectRoulette)
            {
                yield return new WaitSeconds(nDelay + LIGHT_TIME);
                break;
            }
            nRoulette++;
            if (nRoulette >= SLOT_COUNT)
            {
                nRoulette = 0;
                bDelayStart = true;
                nCnt++;
            }
            if (bDelayStart)
            {
                nDelay += GameTime.DeltaTime;
            }
            yield return new WaitSeconds(nDelay + LIGHT_TIME);
        }
        RouletteFinish();
        bStop = true;
        yield return null;
    }

    /// <summary>Counts the spin, pays the drawn slot's prize with a message, counts towards an interstitial and reports the spin.</summary>
    public void RouletteFinish()
    {
        var p = PlayerInfo.Instance;
        if (p is null || p.PXList.Count <= PX_ROULETTE)
        {
            return;
        }
        var item = p.PXList[PX_ROULETTE];
        item.nCount++;
        RecordManager.Instance?.Save_PX(item, false, false);
        var eKind = nSelectRoulette < list_eRoulette.Count ? list_eRoulette[nSelectRoulette] : EROULETTE.FAIL;
        var a = nSelectRoulette < list_Roulette_Value.Count ? list_Roulette_Value[nSelectRoulette] : 0;
        var eItem = eKind switch
        {
            EROULETTE.STAR => ItemType.STAR,
            EROULETTE.MEDAL => ItemType.HONOR,
            EROULETTE.FREEPASS => ItemType.FREE_PASS,
            _ => ItemType.NONE,
        };
        var cMessage = PopUpManager.ExecutePopUp(PopUpType.MESSAGE) as PopUpMessage;
        if (eItem == ItemType.NONE)
        {
            cMessage?.SetMessage("럭키 룰렛 실패", "확인", "재화 획득에 실패하였습니다.");
        }
        else
        {
            var sTag = Utility.Instance?.GetEmoticonName(eItem) ?? "";
            cMessage?.SetMessage("럭키 룰렛 성공", "확인", a.ToString(System.Globalization.CultureInfo.InvariantCulture) + sTag + "를 획득하였습니다.");
            p.PlusItem(eItem, a, false);
        }
        if (AdsManager.Instance is { } ads)
        {
            ads.nRouletteCnt++;
            if (ads.nRouletteCnt > 2)
            {
                ads.nRouletteCnt = 0;
                ads.Interstitial();
            }
            ads.SaveCount();
        }
        Utility.SetEvent("럭키룰렛", EAnalType.DEFAULT);
    }

    /// <summary>Spins left today: the guild grade less the spins used.</summary>
    public static int SpinsLeft()
    {
        var p = PlayerInfo.Instance;
        return p is null || p.PXList.Count <= PX_ROULETTE ? 0 : p.nGuildGrade - p.PXList[PX_ROULETTE].nCount;
    }

    // The start button is usable, showing "시작", only while spins are left.
    private void StartRule()
    {
        var bLeft = SpinsLeft() > 0;
        // With every spin used the waiting button says so by its picture.
        var sWaiting = bLeft ? null : USED_UP_SPRITE;
        if (BTN_Start is not null && BTN_Start.DisabledSprite != sWaiting)
        {
            BTN_Start.DisabledSprite = sWaiting;
        }
        if (BTN_Start is not null && BTN_Start.IsEnabled != bLeft)
        {
            BTN_Start.IsEnabled = bLeft;
        }
        var sText = bLeft ? "시작" : "";
        if (TXT_Start is not null && !string.Equals(TXT_Start.Text, sText, StringComparison.Ordinal))
        {
            TXT_Start.Text = sText;
        }
    }

    private void Light(int n, bool bOn)
    {
        if (n >= 0 && n < list_SPR_Roulette.Count && list_SPR_Roulette[n].GameObject.ActiveSelf != bOn)
        {
            list_SPR_Roulette[n].GameObject.SetActive(bOn);
        }
    }
}
