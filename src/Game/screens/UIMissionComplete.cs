using System.Numerics;

namespace Game;

/// <summary>The stages of the overlay's flash; STOP is not used.</summary>
public enum FadeInOutState
{
    NONE = 0,
    IN = 1,
    STOP = 2,
    OUT = 3,
    MAX = 4,
}

/// <summary>
/// The tap overlay over the field of a work, training or tactic screen, pointed at the kind's supported slot:
/// it shows the mission's name, work and time left and its progress, flashes when a slot is newly set, and
/// takes the taps on the field's tap board, each one taking a tap's worth of work off the slot at once.
/// </summary>
public class UIMissionComplete : Behaviour
{
    public TextureWidget? TEX_Fade;
    public ProgressBar? PB_MC_Bar;
    public Label? TXT_MC_Title;
    public Label? TXT_Work;
    public Label? TXT_Time;

    /// <summary>The tap ring's template (pooled).</summary>
    public GameObject? TabActionPrb;

    /// <summary>The persistent interface root the tap rings are placed under.</summary>
    public GameObject? UIRootTrm;

    /// <summary>A supported slot is set and shown.</summary>
    public bool bShow;

    /// <summary>A tap was accepted in the overlay's latest frame.</summary>
    public bool bTab;

    public SlotInfo? SlotData;
    public Table_Main? TableData;
    public Table_Field? TableField;

    /// <summary>Seconds since the overlay was pointed at its slot, summed while the flash runs.</summary>
    public float fFadeTime;
    public FadeInOutState eFadeState;

    private TextCache _workText;
    private TextCache _timeText;

    protected override void OnCreate()
    {
        UIRootTrm = DontDestroyObject.Instance?.UIRootTrm;
        bShow = false;
        bTab = false;
        eFadeState = FadeInOutState.NONE;
        SetFade(0f);
        ShowBar(false);
    }

    protected override void OnDisable() => ShowBar(false);

    /// <summary>Shows the overlay for this slot and restarts its flash from transparent; the bar is left as it is.</summary>
    public void SetData(SlotInfo _cSlot, Table_Main _cTable, Table_Field _cField)
    {
        bShow = true;
        fFadeTime = 0f;
        eFadeState = FadeInOutState.IN;
        SetFade(0f);
        SlotData = _cSlot;
        TableData = _cTable;
        TableField = _cField;
        _workText.Clear();
        _timeText.Clear();
    }

    protected override void OnUpdate()
    {
        bTab = false;
        if (!bShow || SlotData is null)
        {
            return;
        }
        switch (SlotData.eProgressType)
        {
            case ProgressType.READY:
            case ProgressType.PLAY:
                // The texts go with the bar, so a field left empty shows no mission that is no longer supported.
                bShow = false;
                SetFade(0f);
                ShowBar(false);
                SetText(TXT_MC_Title, "");
                SetText(TXT_Work, "");
                SetText(TXT_Time, "");
                return;
            case ProgressType.RESULT:
                SetText(TXT_Work, "");
                SetText(TXT_Time, "");
                _workText.Clear();
                _timeText.Clear();
                SetBar(1f);
                return;
            default:
                break;
        }
        Fade();
        DrawTexts();
        TapTest();
    }

    // The flash rises with growing steps and falls within a few frames: the time is not restarted between halves.
    private void Fade()
    {
        if (eFadeState is not (FadeInOutState.IN or FadeInOutState.OUT) || TEX_Fade is null)
        {
            return;
        }
        fFadeTime += GameTime.DeltaTime;
        if (eFadeState == FadeInOutState.IN)
        {
            TEX_Fade.Alpha = Math.Min(1f, TEX_Fade.Alpha + (2f * fFadeTime));
            if (TEX_Fade.Alpha >= 1f)
            {
                eFadeState = FadeInOutState.OUT;
                ShowBar(true);
            }
        }
        else
        {
            TEX_Fade.Alpha = Math.Max(0f, TEX_Fade.Alpha - (2f * fFadeTime));
            if (TEX_Fade.Alpha <= 0f)
            {
                eFadeState = FadeInOutState.MAX;
            }
        }
    }

    private void DrawTexts()
    {
        var cSlot = SlotData!;
        SetText(TXT_MC_Title, TableData?.sName ?? "");
        var uLeft = cSlot.uTraningValue;
        if (_workText.Moved(cSlot, uLeft))
        {
            SetText(TXT_Work, Utility.Instance!.GetChangeCoin(uLeft));
        }
        var fSeconds = (float)uLeft / cSlot.nTotalAttack;
        if (_timeText.Moved(cSlot, fSeconds))
        {
            // A crew without attack never finishes: its time is unknown, as in the crew picker.
            SetText(TXT_Time, cSlot.nTotalAttack > 0 ? Utility.Instance!.GetTime(fSeconds) : PopUpCharacterSelect.TXT_TIME_UNKNOWN);
        }
        if (TableData is not null && TableField is not null)
        {
            SetBar(UIDefaultSlot.Progress(TableData, TableField, uLeft));
        }
    }

    private void TapTest()
    {
        // A window over the field takes the press itself; the field behind it is not tapped.
        if (!InputState.PointerDown || PopUpManager.CheckActivePopUp())
        {
            return;
        }
        var vScreen = InputState.PointerPosition;
        var cCamera = ViewCamera.Interface;
        var cRay = cCamera is not null
            ? cCamera.ScreenPointToRay(vScreen)
            : new Ray(new Vector3(ViewCamera.ScreenToInterfaceWorld(vScreen), 0f), Vector3.UnitZ);
        if (!IsTap(RayCaster.CastAll(cRay)))
        {
            return;
        }
        bTab = true;
        var vView = cCamera is not null
            ? cCamera.ScreenToViewportPoint(vScreen)
            : new Vector2(vScreen.X / Display.Width, vScreen.Y / Display.Height);
        var vRing = new Vector3((NC.SCREEN_WIDTH * vView.X) - NC.SCREEN_HALF_WIDTH, (NC.SCREEN_HEIGHT * vView.Y) - NC.SCREEN_HALF_HEIGHT, GameObject.Position.Z);
        ObjectPool.Instance?.Spawn(TabActionPrb, UIRootTrm, vRing, 0f, Vector3.One);
        SoundManager.Instance?.CreateSound(Engine.Random.Range(0, 2) == 0 ? SC.TOUCH1 : SC.TOUCH2);
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null)
        {
            return;
        }
        cPlayer.cStatsInfo.nTabCount++;
        RecordManager.Instance?.Save_Stats(SaveCategory.TOUCH, false);
        cPlayer.TabDefaultSlot(SlotData!.eMissionType, SlotData.nIndex);
    }

    /// <summary>
    /// A tap counts when its ray hits the tap board alone, or the board and one mission row behind or over it;
    /// any other set of hits is no tap.
    /// </summary>
    public static bool IsTap(RayHit[] _hits)
    {
        if (_hits.Length == 1)
        {
            return IsBoard(_hits[0]);
        }
        if (_hits.Length != 2)
        {
            return false;
        }
        var bBoard = IsBoard(_hits[0]) || IsBoard(_hits[1]);
        var bRow = (!IsBoard(_hits[0]) && _hits[0].GameObject.Name == RowName) || (!IsBoard(_hits[1]) && _hits[1].GameObject.Name == RowName);
        return bBoard && bRow;
    }

    private const string RowName = "UI_Default_Slot(Clone)";

    private static bool IsBoard(RayHit cHit) => cHit.GameObject.GetComponent<UITabBoard>() is not null;

    private void SetFade(float fAlpha)
    {
        if (TEX_Fade is not null)
        {
            TEX_Fade.Alpha = fAlpha;
        }
    }

    private void ShowBar(bool bShowBar)
    {
        if (PB_MC_Bar is not null && PB_MC_Bar.GameObject.ActiveSelf != bShowBar)
        {
            PB_MC_Bar.GameObject.SetActive(bShowBar);
        }
    }

    private void SetBar(float fValue)
    {
        if (PB_MC_Bar is not null)
        {
            PB_MC_Bar.Value = fValue;
        }
    }

    private static void SetText(Label? cLabel, string sText)
    {
        if (cLabel is not null)
        {
            cLabel.Text = sText;
        }
    }
}
