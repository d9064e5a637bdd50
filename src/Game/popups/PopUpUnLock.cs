using System.Numerics;

namespace Game;

/// <summary>
/// Announces a newly unlocked feature: a frame over the feature's menu button, its picture, its title and a
/// message. It enters, stays until the player taps, leaves, and then closes by itself; its dim is transparent.
/// </summary>
public class PopUpUnLock : IPopUp
{
    public const string ANIM_STAY = "anim_get_2_0";
    public const string ANIM_EXIT = "anim_get_3";

    /// <summary>How far the frame stands out around the tab it rings, in all.</summary>
    private const float FRAME_MARGIN = 12f;

    /// <summary>The panel whose rectangle frames the feature's menu button; its first child is the drawn frame.</summary>
    public Panel? PN_Mask;
    public TextureWidget? TEX_Main;
    public SpriteWidget? SR_Title;
    public Button? BTN_Check;
    public Label? TXT_Message;
    public FrameAnimator? Anim;
    public MissionSuccessState eState = MissionSuccessState.NONE;

    private static readonly (float X, float Y, string Texture, string Title, string Message)[] Rows =
    [
        (NC.MASK_WORK_POS_X, NC.MASK_WORK_POS_Y, "ui_unlock_popup_1", "UI_unlock_text_1", "훈련이 진행됩니다. 훈련을 통해\n길드원의 능력치를 올려주세요."),
        (NC.MASK_TRAINING_POS_X, NC.MASK_TRAINING_POS_Y, "ui_unlock_popup_3", "UI_unlock_text_3", "작전이 진행됩니다. 다양한 보직에 맞는\n작전을 통해 최정예 길드원을 만드세요."),
        (NC.MASK_PLAN_POS_X, NC.MASK_PLAN_POS_Y, "ui_unlock_popup_4", "UI_unlock_text_4", "전투가 진행됩니다. 최정예 길드원을 투입하시고\n최고의 보상을 획득하세요."),
        (NC.MASK_MEDAL_POS_X, NC.MASK_MEDAL_POS_Y, "ui_unlock_popup_5", "UI_unlock_text_5", "훈장이 오픈되었습니다. 다양한 훈장도 받고 버프를 받으세요.\n길드를 재창단도 진행할수있습니다."),
        (NC.MASK_PX_POS_X, NC.MASK_PX_POS_Y, "ui_unlock_popup_2", "UI_unlock_text_2", "길드가 오픈되었습니다.  길드원도 충원하고\n버프 및 업그레이드도 진행해보세요. "),
    ];

    public override void StartDirection()
    {
        SetDelegate(BTN_Check, OnClick_Check);
        bDimAlpha = false;
    }

    /// <summary>The frame is a panel of its own, kept just above the window it belongs to.</summary>
    public override void Direction()
    {
        if (PN_Mask is not null)
        {
            PN_Mask.Depth = DEPTH + 1;
        }
    }

    /// <summary>Shows the feature; the animator goes on from its default state.</summary>
    public void SetData(UnLockType _eType)
    {
        eState = MissionSuccessState.ENTER;
        var n = (int)_eType;
        if (n < 0 || n >= Rows.Length)
        {
            return;
        }
        var row = Rows[n];
        if (PN_Mask is not null)
        {
            PN_Mask.ClipRange = new Vector4(row.X, row.Y, NC.MASK_SIZE, NC.MASK_SIZE);
            if (PN_Mask.GameObject.ChildCount > 0 && PN_Mask.GameObject.GetChild(0).GetComponent<Widget>() is { } frame)
            {
                // The frame rings the new tab itself; without the main screen it stands where the mask is.
                var tab = UIManager.Instance?.MainUI is { } hud ? Tab(hud, _eType) : null;
                frame.Size = tab?.GetComponent<Widget>() is { } face ? face.Size + new Vector2(FRAME_MARGIN) : new Vector2(NC.MASK_SIZE, NC.MASK_SIZE);
                // A tab at the screen's edge keeps its whole ring on the screen.
                var at = tab?.GameObject.LocalPosition ?? new Vector3(row.X, row.Y, 0f);
                var reach = MathF.Max(0f, (Display.DefaultWidth - frame.Size.X) / 2f);
                frame.GameObject.LocalPosition = at with { X = Math.Clamp(at.X, -reach, reach) };
            }
        }
        if (TEX_Main is not null)
        {
            var path = SC.TEXTURE_EFFECT + row.Texture;
            TEX_Main.Texture = Engine.Content.Has(path) && Engine.Content.Load<TextureAsset>(path) is { } picture ? picture : new TextureAsset(row.Texture);
        }
        if (SR_Title is not null)
        {
            SR_Title.SpriteName = row.Title;
        }
        SetText(TXT_Message, row.Message);
    }

    private static Button? Tab(UIMain hud, UnLockType t) => t switch
    {
        UnLockType.WORK => hud.BTN_Work,
        UnLockType.TRAINING => hud.BTN_Training,
        UnLockType.PLAN => hud.BTN_Plan,
        UnLockType.MEDAL => hud.BTN_Medal,
        UnLockType.PX => hud.BTN_PX,
        _ => null,
    };

    /// <summary>The tap: the leaving clip starts; the window closes once the animator is out of its transition.</summary>
    public void OnClick_Check()
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        Anim?.Stop();
        Anim?.Play(ANIM_EXIT);
        eState = MissionSuccessState.EXIT;
    }

    protected override void OnUpdate()
    {
        var bTransition = Anim is not null && Anim.IsInTransition;
        if (eState == MissionSuccessState.ENTER && !bTransition)
        {
            Anim?.Play(ANIM_STAY);
            eState = MissionSuccessState.STAY;
        }
        else if (eState == MissionSuccessState.EXIT && !bTransition && bInputPossible)
        {
            Close(PopUpResultType.CHECK);
        }
    }
}
