using System.Numerics;

namespace Game;

/// <summary>
/// The bonus pet: tapping it plays a rewarded video, and a watched video pays 20 to 30 stars, after which the
/// pet plays its happy animation, fades out and hides until its bonus comes back.
/// </summary>
public class PetAni : Behaviour
{
    public const string SHEET = "army/" + "tex_02";
    public const string ANI_IDLE = "pet1_1_idle";
    public const string ANI_GET = "pet1_2_get";

    /// <summary>Seconds the happy animation plays before the pet fades.</summary>
    private const float GET_TIME = 0.58f;

    /// <summary>The pet hides once it is fainter than this.</summary>
    private const float HIDE_ALPHA = 0.3f;

    private static readonly Rgba StarOutline = new(0.99607843f, 0.50980395f, 0.007843138f, 1f);
    private static readonly Vector3 StarOffset = new(20f, 50f, 0f);
    private const int STAR_FONT_SIZE = 24;

    public SpriteWidget? SR_Main;
    public FrameAnimator? Anim;
    public Button? BTN_Reward;
    public GameObject? ScoreActonPrb;

    public PetAniType eState;
    public UIType eType;
    public SpriteAsset[] PartResource = [];
    public List<PartIndex> dicPartIndex = [];
    public ScoreAction? ActionScore;
    public float fTime;

    protected override void OnCreate()
    {
        PartResource = [.. Engine.Content.LoadAll<SpriteAsset>(SHEET)];
        dicPartIndex = new List<PartIndex>(PartResource.Length);
        for (var i = 0; i < PartResource.Length; i++)
        {
            dicPartIndex.Add(new PartIndex { sName = PartResource[i].Name, nIndex = i });
        }
        BTN_Reward?.Click.Add(this, nameof(CheckButton));
    }

    protected override void OnEnable()
    {
        if (ActionScore is not null && ActionScore.GameObject.Parent == GameObject)
        {
            ActionScore.RecycleObject();
        }
        ActionScore = null;
        Anim?.Play(ANI_IDLE, 0f);
        eState = PetAniType.IDLE;
        BTN_Reward?.GameObject.SetActive(true);
        SetColour(1f);
    }

    /// <summary>Sets the screen the pet belongs to and its picture.</summary>
    public void SetData(UIType _eType, string sSprite)
    {
        eType = _eType;
        SR_Main?.SetSprite(GetSprite(sSprite));
    }

    /// <summary>The sheet's sprite of that name, or none.</summary>
    public SpriteAsset? GetSprite(string sName)
    {
        for (var i = 0; i < dicPartIndex.Count; i++)
        {
            if (dicPartIndex[i].sName == sName)
            {
                return PartResource[dicPartIndex[i].nIndex];
            }
        }
        return null;
    }

    /// <summary>The pet button: asks for a rewarded video; nothing happens when none can be shown.</summary>
    public void CheckButton()
    {
        if (eState != PetAniType.IDLE)
        {
            return;
        }
        var type = eType;
        AdsManager.Instance?.AdsDelegate(EAdsType.STAR, MsgReturn_Medal_AD_Result, () => Grants.PetStars(type));
    }

    public void MsgReturn_Medal_AD_Result(AdsResultType eResult, object[] values)
    {
        switch (eResult)
        {
            case AdsResultType.SUCCESS:
                Reward();
                break;
            case AdsResultType.FAIL:
                Message("오류가 발생하여\n획득에 실패하였습니다.");
                break;
            case AdsResultType.SKIP:
                Message("광고를 스킵하여\n획득에 실패하였습니다.");
                break;
            default:
                break;
        }
    }

    /// <summary>Pays the watched video once: a pet whose bonus was already taken pays nothing more.</summary>
    private void Reward()
    {
        if (Grants.PetStars(eType) is not { } nStar)
        {
            return;
        }
        SetColour(1f);
        fTime = GET_TIME;
        Anim?.Play(ANI_GET, 0f);
        eState = PetAniType.GET;
        BTN_Reward?.GameObject.SetActive(false);
        // The number is the pet's child, so its place is the offset alone: the pet's own place added again would
        // put it off the frame.
        var go = ObjectPool.Instance?.Spawn(ScoreActonPrb, GameObject, StarOffset, 0f, Vector3.One);
        ActionScore = go?.GetComponent<ScoreAction>();
        ActionScore?.SetData("+" + nStar + "스타", StarOutline, STAR_FONT_SIZE);
    }

    private static void Message(string sText)
    {
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage("상품 구입 실패", "확인", sText);
        }
    }

    protected override void OnUpdate()
    {
        if (eState != PetAniType.GET)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        fTime -= dt;
        if (fTime > 0f)
        {
            return;
        }
        var fAlpha = Math.Max(0f, (SR_Main?.Color.A ?? 0f) - dt);
        SetColour(fAlpha);
        if (fAlpha < HIDE_ALPHA)
        {
            GameObject.SetActive(false);
        }
    }

    private void SetColour(float fAlpha)
    {
        if (SR_Main is not null)
        {
            SR_Main.Color = new Rgba(1f, 1f, 1f, fAlpha);
        }
    }
}
