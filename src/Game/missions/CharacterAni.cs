using System.Numerics;

namespace Game;

/// <summary>
/// A soldier figure: part sprites on one shared material, a frame animator, and what it does by itself each
/// frame: an errand figure wanders its lane, a mission figure created attacking fires projectiles, a window
/// figure only plays its state. Made and parked only by <see cref="CharacterMix"/>.
/// </summary>
public class CharacterAni : Behaviour
{
    /// <summary>Horizontal speed units a wanderer covers per local unit: speed 30 walks 0.3 a second.</summary>
    private const float MOVE_SCALE = 0.01f;

    public DefaultField? cField;

    /// <summary>Gives the figure its depth among the widgets; it also shows the whole-figure picture on the viewer.</summary>
    public SpriteWidget? MyWidget;

    public SpriteVisual? SR_Head;
    public SpriteVisual? SR_Hat;
    public SpriteVisual? SR_Vehicle;
    public SpriteVisual? SR_Body;
    public SpriteVisual? SR_Back;
    public SpriteVisual? SR_Hand;
    public SpriteVisual? SR_Weapon;
    public SpriteVisual? SR_Leg_1;
    public SpriteVisual? SR_Leg_2;
    public SpriteVisual? SR_Shadow;

    public Material? SharedMatMix;
    public Material? SharedMatScoll;
    public Material? SharedMat;

    public FrameAnimator? Anim;
    public Dictionary<CharAniState, string> dicAnimState = [];

    public CharAniType eType;
    public bool bRightDir;
    public int nIndex;
    public CharAniState eAniState;
    public float fAniTime;
    public float fMoveSpeed;
    public FieldArea? FieldAreaData;
    public MissionType eMissionType;
    public bool bScroll;
    public bool bAttack;

    public GameObject? ProjectilePrb;
    public ProjectileAni? cProjectile;

    /// <summary>Dresses and starts the figure; only the factory calls this.</summary>
    public void SetData(bool _bMix, int _nIndex, MissionType _eMissionType, CharAniType _eType, CharPartData _cPart, int _nDepth, FieldArea? _cArea, bool _bRight, CharAniState _eState, float _fScale, bool _bScroll)
    {
        nIndex = _nIndex;
        if (_bMix && MyWidget is not null)
        {
            MyWidget.Depth = _nDepth;
        }
        if (MyWidget is not null)
        {
            MyWidget.SpriteName = _cPart.sAll ?? string.Empty;
        }
        bScroll = _bScroll;
        SharedMat = bScroll ? SharedMatScoll : SharedMatMix;
        eMissionType = _eMissionType;
        eType = _eType;
        FieldAreaData = _cArea;

        dicAnimState.Clear();
        if (!bScroll)
        {
            if (eType == CharAniType.TYPE_1)
            {
                dicAnimState[CharAniState.IDLE] = SC.CHAR_ANI_TYPE_1_IDLE;
                dicAnimState[CharAniState.ATTACK] = SC.CHAR_ANI_TYPE_1_ATTACK;
                dicAnimState[CharAniState.MOVE] = SC.CHAR_ANI_TYPE_1_MOVE;
            }
            else
            {
                dicAnimState[CharAniState.IDLE] = SC.CHAR_ANI_TYPE_2_IDLE;
                dicAnimState[CharAniState.ATTACK] = SC.CHAR_ANI_TYPE_2_ATTACK;
                dicAnimState[CharAniState.MOVE] = SC.CHAR_ANI_TYPE_2_MOVE;
            }
        }

        SetPart(SR_Head, _cPart.sHead);
        SetPart(SR_Hat, _cPart.sHat);
        if (eType == CharAniType.TYPE_2)
        {
            SetPart(SR_Vehicle, _cPart.sVehicle);
        }
        SetPart(SR_Body, _cPart.sBody);
        SetPart(SR_Back, _cPart.sBack);
        SetPart(SR_Hand, _cPart.sHand);
        SetPart(SR_Weapon, _cPart.sWeapon);
        if (eType == CharAniType.TYPE_1)
        {
            SetPart(SR_Leg_1, _cPart.sLeg1);
            SetPart(SR_Leg_2, _cPart.sLeg2);
        }
        SetPart(SR_Shadow, _cPart.sShadow);

        SetAlpha(1f);
        SetScale(_fScale);
        SetDirection(_bRight);
        // A pooled figure comes back with what it was parked with: a stopped animator or half a walk would
        // freeze a card's figure or slide a wanderer in its idle pose, so it starts as a fresh one does.
        eAniState = CharAniState.NONE;
        fAniTime = 0f;
        if (Anim is not null && _eState != CharAniState.NONE)
        {
            Anim.Speed = 1f;
        }
        SetAnimation(_eState);
        if (_eState == CharAniState.ATTACK)
        {
            bAttack = true;
            fAniTime = Engine.Random.Range(2f, 5f);
        }
    }

    private void SetPart(SpriteVisual? _cRenderer, string? _sName)
    {
        if (_cRenderer is null)
        {
            return;
        }
        _cRenderer.Sprite = _sName is null ? null : GetPartSprite(_sName);
        _cRenderer.SharedMaterial = SharedMat;
    }

    /// <summary>NONE stops the animator and sets its speed to 0; any other state plays its name at the present speed.</summary>
    public void SetAnimation(CharAniState _eState)
    {
        if (Anim is null)
        {
            return;
        }
        if (_eState == CharAniState.NONE)
        {
            Anim.Stop();
            Anim.Speed = 0f;
            return;
        }
        if (dicAnimState.TryGetValue(_eState, out var sName))
        {
            Anim.Play(sName);
        }
    }

    /// <summary>The part sprites are drawn facing right; facing left mirrors the figure.</summary>
    public void SetDirection(bool _bRight)
    {
        bRightDir = _bRight;
        var v = GameObject.LocalScale;
        var x = MathF.Abs(v.X);
        GameObject.LocalScale = new Vector3(_bRight ? x : -x, v.Y, v.Z);
    }

    public void SetScale(float _fScale) => GameObject.LocalScale = new Vector3(_fScale, _fScale, 1f);

    /// <summary>The alpha of the one material every part shares; a figure in a scrolled list keeps its own.</summary>
    public void SetAlpha(float _fAlpha)
    {
        if (bScroll)
        {
            return;
        }
        if (SharedMat is not null)
        {
            SharedMat.Colour = SharedMat.Colour with { A = _fAlpha };
        }
        if (MyWidget is not null)
        {
            MyWidget.Alpha = _fAlpha;
        }
    }

    /// <summary>An animation may call this by name.</summary>
    public void SetAniSpeed(float _fSpeed)
    {
        if (Anim is not null)
        {
            Anim.Speed = _fSpeed;
        }
    }

    public void SetField(DefaultField? _cField) => cField = _cField;

    public void SetFieldArea(FieldArea? _cArea) => FieldAreaData = _cArea;

    public static SpriteAsset? GetPartSprite(string _sName) => CharacterMix.Instance?.GetPartSprite(_sName);

    public void DisableProjectile() => cProjectile?.DisableSet();

    protected override void OnUpdate()
    {
        switch (eMissionType)
        {
            case MissionType.ERRAND:
                Wander();
                break;
            case MissionType.WORK:
            case MissionType.TRAINING:
            case MissionType.PLAN:
                if (bAttack)
                {
                    Attack();
                }
                break;
            default:
                break;
        }
    }

    private void Wander()
    {
        fAniTime -= GameTime.DeltaTime;
        if (fAniTime <= 0f)
        {
            eAniState = (CharAniState)Engine.Random.Range((int)CharAniState.IDLE, (int)CharAniState.MAX);
            switch (eAniState)
            {
                case CharAniState.MOVE:
                    fAniTime = Engine.Random.Range(3f, 5f);
                    fMoveSpeed = Engine.Random.Range(30f, 45f);
                    break;
                case CharAniState.ATTACK:
                    fAniTime = Engine.Random.Range(1f, 2f);
                    fMoveSpeed = Engine.Random.Range(30f, 45f);
                    break;
                default:
                    fAniTime = Engine.Random.Range(5f, 7f);
                    fMoveSpeed = 30f;
                    break;
            }
            if (Anim is not null)
            {
                Anim.Speed = fMoveSpeed / 30f;
            }
            SetDirection(Engine.Random.Range(0, 2) == 0);
            SetAnimation(eAniState);
        }
        if (eAniState != CharAniState.MOVE)
        {
            return;
        }
        var v = GameObject.LocalPosition;
        if (FieldAreaData is not null)
        {
            if (v.X < FieldAreaData.vStrPos.X)
            {
                SetDirection(true);
            }
            else if (v.X > FieldAreaData.vDstPos.X)
            {
                SetDirection(false);
            }
        }
        var fStep = fMoveSpeed * GameTime.DeltaTime * MOVE_SCALE;
        v.X += bRightDir ? fStep : -fStep;
        GameObject.LocalPosition = v;
    }

    private void Attack()
    {
        fAniTime -= GameTime.DeltaTime;
        if (fAniTime > 0f)
        {
            return;
        }
        fAniTime = Engine.Random.Range(1f, 3f);
        var go = ObjectPool.Instance?.Spawn(ProjectilePrb, GameObject, new Vector3(0f, 0.5f, 0f), 0f, Vector3.One);
        if (go?.GetComponent<ProjectileAni>() is not { } cShot)
        {
            return;
        }
        cProjectile = cShot;
        cShot.SetData(nIndex, this);
    }
}
