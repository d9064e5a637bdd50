namespace Game;

public partial class UIMain
{
    /// <summary>The look of each lockable tab once it is chosen; a tab shows it as its disabled sprite once unlocked.</summary>
    public const string CHOSEN_WORK = "UI_tab_button_8";
    public const string CHOSEN_TRAINING = "UI_tab_button_9";
    public const string CHOSEN_PLAN = "UI_tab_button_10";
    public const string CHOSEN_MEDAL = "UI_tab_button_11";
    public const string CHOSEN_PX = "UI_tab_button_12";

    /// <summary>Marks a tab as chosen: it shows its chosen look and takes no clicks; the tab chosen before is restored.</summary>
    public void UpdateDim(UIType _eType)
    {
        switch (_eType)
        {
            case UIType.ERRAND: (ClickButton, TitleText) = (BTN_Errand, TXT_Title_Errand); break;
            case UIType.WORK: (ClickButton, TitleText) = (BTN_Work, TXT_Title_Work); break;
            case UIType.TRAINING: (ClickButton, TitleText) = (BTN_Training, TXT_Title_Training); break;
            case UIType.PLAN: (ClickButton, TitleText) = (BTN_Plan, TXT_Title_Plan); break;
            case UIType.MEDAL: (ClickButton, TitleText) = (BTN_Medal, TXT_Title_Medal); break;
            case UIType.PX: (ClickButton, TitleText) = (BTN_PX, TXT_Title_PX); break;
            default: break;
        }
        if (PrevClickButton is not null)
        {
            PrevClickButton.IsEnabled = true;
            PrevClickButton.SetState(ButtonState.Normal);
            SetPressEffect(PrevClickButton, true);
            if (PrevTitleText is not null)
            {
                PrevTitleText.Color = Rgba.White;
            }
        }
        PrevClickButton = ClickButton;
        PrevTitleText = TitleText;
        if (ClickButton is not null)
        {
            ClickButton.IsEnabled = false;
            ClickButton.SetState(ButtonState.Disabled);
            SetPressEffect(ClickButton, false);
        }
    }

    public void OnClick_Errand() => ClickTab(UIType.ERRAND);

    public void OnClick_Work() => ClickTab(UIType.WORK);

    public void OnClick_Training() => ClickTab(UIType.TRAINING);

    public void OnClick_Plan() => ClickTab(UIType.PLAN);

    public void OnClick_Medal() => ClickTab(UIType.MEDAL);

    public void OnClick_PX() => ClickTab(UIType.PX);

    public void OnClick_MissionLib() => ClickSide(UIType.MISSION_LIB, PopUpType.LIBRARY);

    public void OnClick_MemberManage() => ClickSide(UIType.MEMBER_MANAGE, PopUpType.CHARACTER);

    public void OnClick_Set() => ClickSide(UIType.SET, PopUpType.OPTION);

    public void OnClick_StageAdd() => ClickSide(UIType.STAGE_ADD, PopUpType.RE_TROOPS);

    /// <summary>A side button's window has answered: the choice falls back to the tab shown.</summary>
    public void ExitPopUpMenu(PopUpResultType result, object[] values)
        => eType = UIManager.Instance?.eNowUI ?? UIType.ERRAND;

    /// <summary>
    /// The PX tab hides the collection-book, member and re-founding buttons and the reward-points button; the
    /// reward-points button comes back only while that service is on.
    /// </summary>
    public void SetPXMode(bool bOn)
    {
        BTN_MissionLib?.GameObject.SetActive(!bOn);
        BTN_MemberManage?.GameObject.SetActive(!bOn);
        BTN_StageAdd?.GameObject.SetActive(!bOn);
        BTN_QF?.GameObject.SetActive(!bOn && QuillfairOn());
    }

    private void ClickTab(UIType _eType)
    {
        PlayClick();
        eType = _eType;
        UpdateDim(_eType);
        UIManager.Instance?.NextUI(_eType, UIType.NONE);
        obj_bg?.SetActive(_eType != UIType.PX);
        SoundManager.Instance?.PlayBGM();
        SetPXMode(_eType == UIType.PX);
    }

    private void ClickSide(UIType _eType, PopUpType _ePopUp)
    {
        PlayClick();
        eType = _eType;
        var popUp = PopUpManager.ExecutePopUp(_ePopUp);
        if (popUp is null)
        {
            // No window opened (its kind is not there, or one is already open): nothing stays chosen but the tab.
            eType = UIManager.Instance?.eNowUI ?? UIType.ERRAND;
            return;
        }
        popUp.PopUpDelegate(PopUpResultType.EXIT, ExitPopUpMenu);
    }

    /// <summary>Greys every locked tab each frame; a tab just unlocked is made clickable once.</summary>
    private void UpdateLocks()
    {
        UpdateLock(UnLockType.WORK, BTN_Work, TXT_Title_Work, CHOSEN_WORK);
        UpdateLock(UnLockType.TRAINING, BTN_Training, TXT_Title_Training, CHOSEN_TRAINING);
        UpdateLock(UnLockType.PLAN, BTN_Plan, TXT_Title_Plan, CHOSEN_PLAN);
        UpdateLock(UnLockType.MEDAL, BTN_Medal, TXT_Title_Medal, CHOSEN_MEDAL);
        UpdateLock(UnLockType.PX, BTN_PX, TXT_Title_PX, CHOSEN_PX);
    }

    private void UpdateLock(UnLockType eLock, Button? button, Label? title, string sChosen)
    {
        if (button is null)
        {
            return;
        }
        if (!IsUnlocked(eLock))
        {
            // Every frame asks; a tab that already shows its lock is left untouched.
            if (!button.IsEnabled && button.State == ButtonState.Disabled && (title is null || title.Color == LockedTitle))
            {
                return;
            }
            button.IsEnabled = false;
            button.SetState(ButtonState.Disabled);
            SetPressEffect(button, false);
            if (title is not null)
            {
                title.Color = LockedTitle;
            }
            return;
        }
        if (button.DisabledSprite == sChosen)
        {
            return;
        }
        button.IsEnabled = true;
        button.SetState(ButtonState.Normal);
        button.DisabledSprite = sChosen;
        SetPressEffect(button, true);
        if (title is not null)
        {
            title.Color = Rgba.White;
        }
    }

    private const int UnlockCount = (int)UnLockType.PX + 1;

    /// <summary>Reads the frame's unlock flags once for the locks and the badges, which change none of them.</summary>
    private void ReadUnlocks(PlayerInfo p)
    {
        for (var i = 0; i < UnlockCount; i++)
        {
            _bUnlocked[i] = p.dicUnLock.TryGetValue((UnLockType)i, out var bOpen) && bOpen;
        }
    }

    /// <summary>The unlock flag as this frame read it.</summary>
    private bool IsUnlocked(UnLockType eLock) => _bUnlocked[(int)eLock];

    private static void SetPressEffect(Button button, bool bOn)
    {
        if (button.GetComponent<PressScaleEffect>() is { } effect)
        {
            effect.Enabled = bOn;
        }
    }

    private static bool QuillfairOn() => TopData.Instance is { } top && top.bQuillfair;
}
