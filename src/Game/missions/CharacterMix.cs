using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The one factory of soldier figures, stones and mission monsters: indexes every part sprite, projectile
/// frame and field background once when it is made, takes instances from the pools and dresses them.
/// </summary>
public class CharacterMix : Behaviour
{
    public static CharacterMix? Instance;

    public GameObject? AniType1;
    public GameObject? AniType2;
    public GameObject? AniMixType1;
    public GameObject? AniMixType2;
    public GameObject? StonePrb;
    public GameObject? StoneMixPrb;
    public GameObject? MonsterPrb;
    public GameObject? MonsterMixPrb;

    public SpriteAsset[] PartResource = [];
    public List<PartIndex> dicPartIndex = [];
    public SpriteAsset[] EffectResource = [];
    public Dictionary<EPROJECTILE, Dictionary<int, Dictionary<int, SpriteAsset>>> dic_Projectile = [];
    public SpriteAsset[] BGResource = [];
    public Dictionary<string, SpriteAsset> dic_BG = [];

    /// <summary>Takes the same template objects the pool manager registers.</summary>
    public void TakeTemplates()
    {
        AniType1 = Template(ObjectPoolManager.CharType1Template);
        AniType2 = Template(ObjectPoolManager.CharType2Template);
        AniMixType1 = Template(ObjectPoolManager.CharMixType1Template);
        AniMixType2 = Template(ObjectPoolManager.CharMixType2Template);
        StonePrb = Template(ObjectPoolManager.StoneTypeTemplate);
        StoneMixPrb = Template(ObjectPoolManager.StoneMixTypeTemplate);
        MonsterPrb = Template(ObjectPoolManager.MonsterTypeTemplate);
        MonsterMixPrb = Template(ObjectPoolManager.MonsterMixTypeTemplate);
    }

    private static GameObject? Template(string name) => Engine.Templates.Has(name) ? Engine.Templates.Get(name) : null;

    protected override void OnCreate()
    {
        Instance = this;
        // The scene's objects are created together at the end of its build, so the tables are loaded only now.
        FigureContent.RegisterPlaceholders();
        IndexParts();
        IndexEffects();
        IndexBackgrounds();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void IndexParts()
    {
        PartResource = [.. Engine.Content.LoadAll<SpriteAsset>(SC.CHAR_PART_RESOURCE_FOLDER)];
        dicPartIndex = new List<PartIndex>(PartResource.Length);
        for (var i = 0; i < PartResource.Length; i++)
        {
            dicPartIndex.Add(new PartIndex { sName = PartResource[i].Name.Replace("_0", "", StringComparison.Ordinal), nIndex = i });
        }
    }

    // Frame sprites are named set_id_frame ("bullet_2_1"): a first piece containing "bullet" is a flight frame.
    private void IndexEffects()
    {
        EffectResource = [.. Engine.Content.LoadAll<SpriteAsset>(SC.PROJECTILE_EFFECT)];
        dic_Projectile = new() { [EPROJECTILE.BULLET] = [], [EPROJECTILE.HIT] = [] };
        foreach (var cSprite in EffectResource)
        {
            var pieces = cSprite.Name.Split('_');
            if (pieces.Length < 3
                || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var nId)
                || !int.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var nFrame))
            {
                HDL.LogError("CharacterMix", "projectile frame with a bad name", cSprite.Name);
                return;
            }
            var eSet = pieces[0].Contains("bullet", StringComparison.Ordinal) ? EPROJECTILE.BULLET : EPROJECTILE.HIT;
            if (!dic_Projectile[eSet].TryGetValue(nId, out var frames))
            {
                frames = [];
                dic_Projectile[eSet][nId] = frames;
            }
            if (!frames.TryAdd(nFrame, cSprite))
            {
                HDL.LogError("CharacterMix", "projectile frame twice", cSprite.Name);
                return;
            }
        }
    }

    private void IndexBackgrounds()
    {
        BGResource = [.. Engine.Content.LoadAll<SpriteAsset>(SC.BACKGROUND)];
        dic_BG = [];
        foreach (var cSprite in BGResource)
        {
            dic_BG[cSprite.Name] = cSprite;
        }
    }

    /// <summary>The part sprite of that name (a linear search of the index), or none.</summary>
    public SpriteAsset? GetPartSprite(string? _sName)
    {
        if (_sName is null)
        {
            return null;
        }
        for (var i = 0; i < dicPartIndex.Count; i++)
        {
            if (dicPartIndex[i].sName == _sName)
            {
                var n = dicPartIndex[i].nIndex;
                return n >= 0 && n < PartResource.Length ? PartResource[n] : null;
            }
        }
        return null;
    }

    /// <summary>The whole-figure picture of a character ("ch_all_" + id) from the part index, as a texture for cards and windows.</summary>
    public TextureAsset? GetPartTexture(int _nCharacterId)
        => GetPartSprite(SC.CHAR_PART_ALL + _nCharacterId.ToString(CultureInfo.InvariantCulture)) is { } s ? new TextureAsset(s.Name, s.Width, s.Height) : null;

    /// <summary>The part sprite names of a character row for its build; none for a build that is neither 1 nor 2.</summary>
    public static CharPartData? CreatePartData(CharAniType _eType, Table_Character _cRow)
    {
        if (_eType is not (CharAniType.TYPE_1 or CharAniType.TYPE_2))
        {
            return null;
        }
        var c = new CharPartData
        {
            sAll = PartName(SC.CHAR_PART_ALL, _cRow.nId),
            sHead = PartName(SC.CHAR_PART_HEAD, _cRow.nHead),
            sHat = PartName(SC.CHAR_PART_HAT, _cRow.nHat),
            sBody = PartName(SC.CHAR_PART_BODY, _cRow.nBody),
            sBack = PartName(SC.CHAR_PART_BACK, _cRow.nBack),
            sHand = PartName(SC.CHAR_PART_HAND, _cRow.nHand),
            sWeapon = PartName(SC.CHAR_PART_WEAPON, _cRow.nWeapon),
            sShadow = PartName(SC.CHAR_PART_SHADOW, _cRow.nShadow),
        };
        if (_eType == CharAniType.TYPE_1)
        {
            c.sLeg1 = PartName(SC.CHAR_PART_LEG, _cRow.nLeg1);
            c.sLeg2 = PartName(SC.CHAR_PART_LEG, _cRow.nLeg2);
        }
        else
        {
            c.sVehicle = PartName(SC.CHAR_PART_VEHICLE, _cRow.nVehicle);
        }
        return c;
    }

    private static string? PartName(string _sPrefix, int _nPart) => _nPart > 0 ? _sPrefix + _nPart.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// A figure of the character, dressed and started: <paramref name="_bMix"/> takes the window-and-card
    /// templates and applies the depth; <paramref name="_bScroll"/> takes the scrolled-list material and no
    /// animation states. None when the row's build is neither 1 nor 2 or the figure pool is empty.
    /// </summary>
    public CharacterAni? CreateCharacter(bool _bMix, int _nIndex, int _nDepth, GameObject? _cParent, Vector3 _vPos, MissionType _eMissionType, FieldArea? _cArea, bool _bRight, CharAniState _eState, float _fScale, bool _bScroll)
    {
        var cRow = TableManager.Instance?.GetCharacter(_nIndex);
        if (cRow is null)
        {
            HDL.LogError("CharacterMix", "no character", _nIndex);
            return null;
        }
        var eType = (CharAniType)cRow.nType;
        var cTemplate = eType switch
        {
            CharAniType.TYPE_1 => _bMix ? AniMixType1 : AniType1,
            CharAniType.TYPE_2 => _bMix ? AniMixType2 : AniType2,
            _ => null,
        };
        if (cTemplate is null)
        {
            return null;
        }
        var cChar = ObjectPool.Instance?.Spawn(cTemplate, _cParent, _vPos, 0f, Vector3.One)?.GetComponent<CharacterAni>();
        if (cChar is null)
        {
            HDL.Log("CharacterMix", "no free figure", _nIndex);
            return null;
        }
        cChar.SetData(_bMix, _nIndex, _eMissionType, eType, CreatePartData(eType, cRow)!, _nDepth, _cArea, _bRight, _eState, _fScale, _bScroll);
        return cChar;
    }

    /// <summary>
    /// Parks the figure with the shot it fired last. Older shots still flying are children of the figure and
    /// would be parked with it, stopped and never handed back, so they are parked too.
    /// </summary>
    public static void DeleteCharacter(CharacterAni? _cChar)
    {
        if (_cChar is null)
        {
            return;
        }
        _cChar.DisableProjectile();
        _cChar.cProjectile = null;
        foreach (var cShot in _cChar.GameObject.GetComponentsInChildren<ProjectileAni>())
        {
            cShot.DisableSet();
        }
        ObjectPool.Instance?.Recycle(_cChar.GameObject);
    }

    public StoneAni? CreateStone(bool _bMix, int _nDepth, GameObject? _cParent, Vector3 _vPos, MissionType _eType, float _fScale)
    {
        var cStone = ObjectPool.Instance?.Spawn(_bMix ? StoneMixPrb : StonePrb, _cParent, _vPos, 0f, Vector3.One)?.GetComponent<StoneAni>();
        cStone?.SetData(_bMix, StoneAni.StoneName(_eType), _nDepth, _fScale);
        return cStone;
    }

    public static void DeleteStone(StoneAni? _cStone)
    {
        if (_cStone is not null)
        {
            ObjectPool.Instance?.Recycle(_cStone.GameObject);
        }
    }

    public MonsterAni? CreateMonster(bool _bMix, int _nDepth, GameObject? _cParent, Vector3 _vPos, MissionType _eType, float _fScale)
        => CreateMonster(_bMix, _nDepth, _cParent, _vPos, _eType, _fScale, null, false, null);

    public MonsterAni? CreateMonster(bool _bMix, int _nDepth, GameObject? _cParent, Vector3 _vPos, MissionType _eType, float _fScale, SlotInfo? _cSlot, bool _bDisplay, string? _sPreview)
    {
        var cMonster = ObjectPool.Instance?.Spawn(_bMix ? MonsterMixPrb : MonsterPrb, _cParent, _vPos, 0f, Vector3.One)?.GetComponent<MonsterAni>();
        cMonster?.SetData(_bMix, StoneAni.StoneName(_eType), _nDepth, _fScale, _cSlot, _bDisplay, _sPreview);
        return cMonster;
    }

    /// <summary>Parks the monster; its skeleton stays under it until the next loading replaces it.</summary>
    public static void DeleteMonster(MonsterAni? _cMonster)
    {
        if (_cMonster is not null)
        {
            ObjectPool.Instance?.Recycle(_cMonster.GameObject);
        }
    }
}
