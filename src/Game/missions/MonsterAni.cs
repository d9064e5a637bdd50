using System.Numerics;

namespace Game;

/// <summary>
/// The mission monster: loads the skeleton of the mission's monster, idles in a loop, attacks every
/// <see cref="fTIme"/> seconds of game time, flinches when hit and dies once. A preview in a window never attacks by itself.
/// </summary>
public class MonsterAni : ISpine
{
    /// <summary>Skeleton templates under "Monster/" are named this, then the monster's name in parentheses.</summary>
    public const string SKELETON_PREFIX = "Spine";
    public const string MONSTER_FOLDER = "Monster/";
    public const string SKELETON_DATA = "_SkeletonData";
    public const string PREVIEW_PREFIX = "monster_";

    public const string ANI_IDLE = "idle2";
    public const string ANI_ATTACK = "attack";
    public const string ANI_ATTACK2 = "attack2";
    public const string ANI_HIT = "hit";
    public const string ANI_DIE = "die";

    /// <summary>Gives the monster its depth among the widgets; it also shows the monster's name on the viewer.</summary>
    public SpriteWidget? MyWidget;
    public SkeletonPlayer? SA;
    public SkeletonData? SDA;
    public MeshVisual? MR;
    public float fTImer;
    public float fTIme = 5f;
    public bool bAttack;
    public bool bWait;
    public bool bDead;
    public bool bDisplay;

    private Action<SkeletonTrack>? _onComplete;
    private Action<SkeletonTrack>? _onStart;

    public void SetData(bool _bMix, string _sPartName, int _nDepth, float _fScale, SlotInfo? _cSlot, bool _bDisplay, string? _sPreview)
    {
        // The mixed figure is drawn by its widget; a skeleton's stand-in picture takes the same depth, so it
        // shows above the background it is placed on.
        if (MyWidget is not null)
        {
            MyWidget.Depth = _nDepth;
        }
        if (_cSlot is not null)
        {
            MonsterSet(_cSlot.eMissionType, _cSlot.nMissionIndex, _bDisplay, _sPreview);
        }
        bDisplay = _bDisplay;
        GameObject.LocalScale = Vector3.One;
    }

    public void MonsterSet(MissionType _eType, int _nIndex, bool _bDisplay) => MonsterSet(_eType, _nIndex, _bDisplay, null);

    /// <summary>Loads the skeleton of the mission's monster (or of a developer preview) and starts its idle loop.</summary>
    public void MonsterSet(MissionType _eType, int _nIndex, bool _bDisplay, string? _sPreview)
    {
        var cRow = PlayerInfo.Instance?.GetMissionTable(_eType, _nIndex);
        if (cRow is null)
        {
            HDL.LogError("MonsterAni", "no mission row", _eType, _nIndex);
            return;
        }
        RemoveSkeleton();
        var sName = _sPreview is null ? cRow.sMonster : PREVIEW_PREFIX + _sPreview;
        var cTemplate = Engine.Content.Load<GameObject>(MONSTER_FOLDER + SKELETON_PREFIX + "(" + sName + ")");
        if (cTemplate is null || GameObject.ChildCount == 0)
        {
            return;
        }
        var cSkeleton = Engine.Instantiate(cTemplate, GameObject.GetChild(0));
        SDA = Engine.Content.Load<SkeletonData>(MONSTER_FOLDER + cRow.sMonster + SKELETON_DATA);
        MR = cSkeleton.GetComponent<MeshVisual>();
        if (MR is not null)
        {
            MR.SortingOrder = _sPreview is null ? (_bDisplay ? 2 : -2) : (_bDisplay ? 10 : -10);
        }
        SA = cSkeleton.GetComponent<SkeletonPlayer>();
        if (SA is null)
        {
            HDL.LogError("MonsterAni", "no skeleton in", sName);
            return;
        }
        SA.Data = SDA;
        SA.ClearTracks();
        _onComplete ??= CompleteSpine;
        _onStart ??= _ => SA?.ResetToSetupPose();
        SA.AnimationCompleted += _onComplete;
        SA.AnimationStarted += _onStart;
        cSkeleton.SetActive(false);
        cSkeleton.SetActive(true);
        if (MyWidget is not null)
        {
            MyWidget.SpriteName = sName;
        }
        StartSpine(ANI_IDLE, ESPINESTATE.IDLE, true);
        fTImer = (float)GameTime.Time;
        bAttack = false;
        bWait = false;
        bDead = false;
    }

    private void RemoveSkeleton()
    {
        if (SA is null)
        {
            return;
        }
        SA.AnimationCompleted -= _onComplete;
        SA.AnimationStarted -= _onStart;
        if (SA.GameObject.Exists())
        {
            SA.GameObject.SetActive(false);
            Engine.Destroy(SA.GameObject);
        }
        SA = null;
    }

    /// <summary>Sets the animation on track 0 at once, without blending from the one before.</summary>
    public override void StartSpine(string _sName, ESPINESTATE _eState, bool _bLoop) => StartSpine(_sName, _bLoop);

    public void StartSpine(string _sName, bool _bLoop)
    {
        if (SA?.SetAnimation(0, _sName, _bLoop) is { } cTrack)
        {
            cTrack.MixDuration = 0f;
        }
    }

    /// <summary>A hit flinches the monster only between attacks and before its death.</summary>
    public void Touch()
    {
        if (bAttack || bDead)
        {
            return;
        }
        StartSpine(ANI_HIT, ESPINESTATE.HIT, false);
    }

    public void Dead()
    {
        if (bDead)
        {
            return;
        }
        bDead = true;
        StartSpine(ANI_DIE, ESPINESTATE.DEAD, false);
    }

    public void CheatAttack()
    {
        StartSpine(RandomAttack(), ESPINESTATE.ATTACK, false);
        bAttack = true;
    }

    public void AttackEnd(ESPINESTATE _eState) => bAttack = false;

    public override void SpineAttackEnd()
    {
        bAttack = false;
        StartSpine(ANI_IDLE, ESPINESTATE.IDLE, true);
    }

    public override void SpineHitEnd() => StartSpine(ANI_IDLE, ESPINESTATE.IDLE, true);

    protected override void OnUpdate()
    {
        if (SA is null || bWait || bDead || bDisplay)
        {
            return;
        }
        var fNow = (float)GameTime.Time;
        if (fNow - fTImer > fTIme)
        {
            fTImer = fNow;
            bAttack = true;
            StartSpine(RandomAttack(), ESPINESTATE.ATTACK, false);
        }
    }

    private static string RandomAttack() => Engine.Random.Range(0, 2) == 0 ? ANI_ATTACK2 : ANI_ATTACK;
}
