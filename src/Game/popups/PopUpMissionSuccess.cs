using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The window of what was obtained: a currency reward, a member (recruited, promoted or won) or a medal. Its
/// clips enter, stay and exit; the player's tap starts the exit, and the window closes with CHECK once the
/// exit clip has left its transition.
/// </summary>
public class PopUpMissionSuccess : IPopUp
{
    /// <summary>Which stay clip the window plays.</summary>
    public enum EGIFTPOS
    {
        DEFAULT = 0,
        UPGRADE = 1,
        ADDSOLDIER = 2,
    }

    public const string MEDAL_ICON = "UI_icon_medal_";
    public const string TEXTURE_ETC = "Texture/Z_Etc/";

    public SpriteWidget? SR_Title;

    /// <summary>The tap that ends the window.</summary>
    public Button? BTN_Check;

    /// <summary>The background behind the reward icon; hidden while a member's figure is shown.</summary>
    public SpriteWidget? UI_RewardBG;

    public SpriteWidget? UI_RewardIcon;
    public Label? TXT_Reward;
    public Label? TXT_Message;
    public FrameAnimator? Anim;
    public MissionSuccessState eState = MissionSuccessState.NONE;
    public EGIFTPOS bPos = EGIFTPOS.DEFAULT;

    /// <summary>The member's figure while one is shown; handed back to the figure pool when the window ends.</summary>
    public CharacterAni? Character;

    /// <summary>What the window shows, and the member it shows.</summary>
    public PopUpShowType eShowType;
    public int nCharacterId;
    public SoldierGrade eGrade;

    public override void StartDirection() => SetDelegate(BTN_Check, OnClick_Check);

    /// <summary>The tap: the exit clip starts; the window closes when the clip has left its transition.</summary>
    public void OnClick_Check()
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        Anim?.Stop();
        Anim?.Play(SC.EFT_GET_ANI_EXIT);
        eState = MissionSuccessState.EXIT;
    }

    protected override void OnUpdate()
    {
        var bSteady = Anim is null || !Anim.IsInTransition;
        if (eState == MissionSuccessState.ENTER && bSteady)
        {
            Anim?.Play(bPos switch
            {
                EGIFTPOS.UPGRADE => SC.EFT_GET_ANI_STAY_1,
                EGIFTPOS.ADDSOLDIER => SC.EFT_GET_ANI_STAY_2,
                _ => SC.EFT_GET_ANI_STAY,
            });
            eState = MissionSuccessState.STAY;
        }
        else if (eState == MissionSuccessState.EXIT && bSteady && bInputPossible)
        {
            Close(PopUpResultType.CHECK);
        }
    }

    /// <summary>Shows the text as the message, with no amount.</summary>
    public void SetData(string _sText)
    {
        SetText(TXT_Reward, "");
        SetText(TXT_Message, _sText);
        Enter();
    }

    /// <summary>A currency reward: its icon and amount, and the line "tag amount 획득!".</summary>
    public void SetData(ItemType _eType, string _sValue)
    {
        var cUtility = Utility.Instance!;
        if (UI_RewardIcon is not null)
        {
            UI_RewardIcon.SpriteName = cUtility.GetInconName(_eType);
        }
        SetText(TXT_Reward, _sValue);
        SetText(TXT_Message, cUtility.GetEmoticonName(_eType) + " " + _sValue + " " + SC.GET + "!");
        Enter();
    }

    /// <summary>A medal: its icon at 88 by 88 at the icon's centre and its name.</summary>
    public void SetData(int _nMedalId)
    {
        var cMedal = TableManager.Instance!.GetMedal(_nMedalId);
        if (UI_RewardIcon is not null)
        {
            UI_RewardIcon.SpriteName = MEDAL_ICON + _nMedalId.ToString(CultureInfo.InvariantCulture);
            UI_RewardIcon.GameObject.LocalPosition = Vector3.Zero;
            UI_RewardIcon.Size = new Vector2(88f, 88f);
        }
        SetText(TXT_Reward, "");
        SetText(TXT_Message, cMedal?.sName ?? "");
        Enter();
    }

    /// <summary>The title picture of what is shown, and for a promotion or a new member the stay clip and no reward background.</summary>
    public void SetInfo(PopUpShowType _eType, int _nCharacterId, SoldierGrade _eGrade)
    {
        eShowType = _eType;
        nCharacterId = _nCharacterId;
        eGrade = _eGrade;
        switch (_eType)
        {
            case PopUpShowType.MISSION_SUCCESS:
                SetTitle(TEXTURE_ETC + SC.MISSION_SUCCESS_TITLE);
                break;
            case PopUpShowType.UPGRADE_SUCCESS:
                bPos = EGIFTPOS.UPGRADE;
                UI_RewardBG?.GameObject.SetActive(false);
                SetTitle(_eGrade switch
                {
                    SoldierGrade.NONCOM => SC.TEXTURE_EFFECT + SC.UPGRADE_NONCOM,
                    SoldierGrade.OFFICER => SC.TEXTURE_EFFECT + SC.UPGRADE_OFFICER,
                    SoldierGrade.GENERAL => SC.TEXTURE_EFFECT + SC.UPGRADE_GENERAL,
                    _ => null,
                });
                break;
            case PopUpShowType.BUY_SOLDIER:
                bPos = EGIFTPOS.ADDSOLDIER;
                UI_RewardBG?.GameObject.SetActive(false);
                SetTitle(_eGrade switch
                {
                    SoldierGrade.SOLDIER => SC.TEXTURE_EFFECT + SC.BUY_SOLDIER,
                    SoldierGrade.NONCOM => SC.TEXTURE_EFFECT + SC.BUY_NONCOM,
                    SoldierGrade.OFFICER => SC.TEXTURE_EFFECT + SC.BUY_OFFICER,
                    _ => null,
                });
                break;
            case PopUpShowType.BUY_MEDAL:
                SetTitle(SC.TEXTURE_EFFECT + SC.BUY_MEDAL);
                break;
        }
        if (_eType is PopUpShowType.UPGRADE_SUCCESS or PopUpShowType.BUY_SOLDIER)
        {
            CharacterMix.DeleteCharacter(Character);
            Character = ShowFigure(_nCharacterId, (UI_RewardIcon?.Depth ?? 0) + 1, GameObject);
        }
    }

    /// <summary>A result window's figure of the member: idle, facing right, three times the card size.</summary>
    public static CharacterAni? ShowFigure(int nCharacterId, int nDepth, GameObject cParent)
        => CharacterMix.Instance?.CreateCharacter(true, nCharacterId, nDepth, cParent, new Vector3(0f, 75f, 1f), MissionType.NONE, null, true, CharAniState.IDLE, 3f, false);

    protected override void OnDestroy()
    {
        CharacterMix.DeleteCharacter(Character);
        Character = null;
        base.OnDestroy();
    }

    private void Enter()
    {
        Anim?.Play(SC.EFT_GET_ANI_ENTER, 0f);
        eState = MissionSuccessState.ENTER;
    }

    // A path outside the known pictures leaves the template's title.
    private void SetTitle(string? sPath)
    {
        if (sPath is null || SR_Title is null)
        {
            return;
        }
        SR_Title.SpriteName = sPath;
    }
}
