using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The field of a work, training or tactic screen: the crew of the kind's supported slot stands at fixed
/// places before the mission's monster, a number shows the crew's attack every second and every accepted
/// tap, a random crew member speaks every five seconds, and the field empties when the slot is refilled.
/// </summary>
public class DefaultField : Behaviour
{
    /// <summary>The outline colour of the numbers.</summary>
    public static readonly Rgba NumberOutline = new(0.105882354f, 0.5372549f, 0.38431373f, 1f);

    public const int NUMBER_FONT_SIZE = 50;

    /// <summary>
    /// How high above the field's centre a number's text may reach before it fades: the lower edge of the
    /// milestone bar that lies over the field's top, so that no number rises under the bar.
    /// </summary>
    public float fNumberCeiling = float.MaxValue;

    public GameObject? ScoreActonPrb;

    /// <summary>Where the numbers are put: a panel of their own at the field's origin.</summary>
    public GameObject? trm_Numbers;
    public CharacterMent? CharMent;
    public Widget? UI_BG;
    public SpriteVisual? UI_BG2;

    public SpriteWidget? UI_Message;
    public GameObject? trm_Stone;
    public GameObject? trm_CharacterParent;

    public Vector3 vStonePos;
    public List<Vector3> SummonAreaList = [];
    public List<CharacterAni> CharacterList = [];
    public List<int> CharacterIndexList = [];
    public List<ScoreAction> SCList = [];

    /// <summary>The tap overlay of the same screen.</summary>
    public UIMissionComplete? MC;

    /// <summary>The last monster this field made.</summary>
    public MonsterAni? cMonster;

    public MissionType eMissionType;

    /// <summary>The supported slot shown.</summary>
    public SlotInfo? TabSlotInfo;

    /// <summary>The kind and the slot of the last summon.</summary>
    public SlotInfo? SlotData;
    public MissionType eMission;

    public float fTime;
    public float fMentTime;

    /// <summary>The field is live and runs its per-frame rules.</summary>
    public bool bShow;

    /// <summary>Developer preview names of the monsters, and the next one.</summary>
    public string[] arr_tmp = PreviewNames();
    public int nCnt;

    private long _nShownValue = long.MinValue;
    private string _sShownValue = "";

    protected override void OnCreate()
    {
        UI_Message?.GameObject.SetActive(false);
        vStonePos = trm_Stone?.LocalPosition ?? Vector3.Zero;
        SummonAreaList.Clear();
        if (trm_CharacterParent is not null)
        {
            foreach (var child in trm_CharacterParent.Children)
            {
                SummonAreaList.Add(child.LocalPosition);
            }
        }
    }

    protected override void OnDisable() => bShow = false;

    /// <summary>A crew shot has hit: the field's monster flinches.</summary>
    public void HitMonster()
    {
        if (cMonster.Exists())
        {
            cMonster!.Touch();
        }
    }

    /// <summary>Rebuilds the field for the kind: the monster of the slot given, the crew of the kind's first supported slot.</summary>
    public void SummonCharacter(MissionType _eType, SlotInfo? _cSlot)
    {
        eMission = _eType;
        SlotData = _cSlot;
        if (_cSlot is not null)
        {
            ShowBackground(TableManager.Instance?.GetField(_cSlot.nFieldID));
        }
        HDL.Log("@@@@@@@@@@@ SummonCharacter : " + (_cSlot is null ? "" : _cSlot.GetType().Name));
        Clear();
        eMissionType = _eType;
        fTime = 0f;
        fMentTime = 0f;
        CharMent?.GameObject.SetActive(false);
        if (_cSlot is not null)
        {
            cMonster = CharacterMix.Instance?.CreateMonster(false, -2, Parent, vStonePos, _eType, 1f, _cSlot, false, null);
        }

        var cTab = FirstTabSlot(_eType);
        if (cTab is null || cTab.SoldierList.Count == 0)
        {
            UI_Message?.GameObject.SetActive(true);
            return;
        }
        bShow = true;
        MC = MissionCompleteOf(_eType);
        TabSlotInfo = cTab;
        UI_Message?.GameObject.SetActive(false);
        var cPlayer = PlayerInfo.Instance;
        var nDepth = (UI_BG?.Depth ?? 0) + 1;
        for (var i = 0; i < SummonAreaList.Count && i < cTab.SoldierList.Count; i++)
        {
            var cSoldier = cPlayer?.SoldierList.Find(s => s.nIndex == cTab.SoldierList[i]);
            if (cSoldier is null)
            {
                continue;
            }
            var cChar = CharacterMix.Instance?.CreateCharacter(false, cSoldier.nTableIndex, nDepth, Parent, SummonAreaList[i], _eType, null, true, CharAniState.ATTACK, 1f, false);
            if (cChar is null)
            {
                continue;
            }
            CharacterList.Add(cChar);
            cChar.SetField(this);
            CharacterIndexList.Add(cSoldier.nIndex);
        }
    }

    /// <summary>Parks every number and removes the figures and the monster.</summary>
    public void DestroyField() => Clear();

    protected override void OnUpdate()
    {
        if (!bShow || TabSlotInfo is null)
        {
            return;
        }
        if (PlayerInfo.Instance is { CHEAT: true } && InputState.TouchCount > 3)
        {
            Cheat();
        }
        switch (TabSlotInfo.eProgressType)
        {
            case ProgressType.RESULT:
                MissionComplete();
                return;
            case ProgressType.READY:
                bShow = false;
                ExitField();
                return;
            default:
                break;
        }
        var dt = GameTime.DeltaTime;
        fTime += dt;
        if (fTime >= NC.ONE_SECOND)
        {
            fTime = 0f;
            CreateNumberAction(false);
        }
        if (MC.Exists() && MC!.bTab)
        {
            CreateNumberAction(true);
            HitMonster();
        }
        fMentTime += dt;
        if (fMentTime >= 5f)
        {
            fMentTime = 0f;
            UpdateMent();
        }
    }

    /// <summary>The slot was refilled: the field empties and shows its message.</summary>
    public void ExitField()
    {
        HDL.Log("@@@@@@@@@@@ ExitField");
        Clear();
        UI_Message?.GameObject.SetActive(true);
    }

    /// <summary>The mission is done: the crew stands idle and the monster dies.</summary>
    public void MissionComplete()
    {
        for (var i = 0; i < CharacterList.Count; i++)
        {
            CharacterList[i].SetAnimation(CharAniState.IDLE);
        }
        if (cMonster.Exists())
        {
            cMonster!.Dead();
        }
    }

    /// <summary>Shows a number to the right of the monster: the tap's worth when tapped, else the crew's attack.</summary>
    public void CreateNumberAction(bool _bTapped)
    {
        if (TabSlotInfo is null)
        {
            return;
        }
        // 300 above the field's lower edge, raised by the monster's height in ground units, so that the number
        // starts and rises inside the field instead of under the HUD's top bar.
        var vMonster = cMonster.Exists() ? cMonster!.GameObject.Position : GameObject.Position;
        var fLowerEdge = -(UI_BG?.Height ?? 0f) / 2f;
        var fStart = fLowerEdge + 300f + ((vMonster.Y - GameObject.Position.Y) / MissionFieldTemplates.FieldScale);
        // A number starts low enough that its whole rise, half a line of text included, ends below the bar.
        fStart = Math.Min(fStart, fNumberCeiling - ScoreAction.RISE_HEIGHT - (NUMBER_FONT_SIZE * 0.6f));
        var vPos = new Vector3(225f, fStart, vMonster.Z - GameObject.Position.Z);
        var goNumber = ObjectPool.Instance?.Spawn(ScoreActonPrb, trm_Numbers ?? GameObject, vPos, 0f, Vector3.One);
        var cNumber = goNumber?.GetComponent<ScoreAction>();
        if (cNumber is null)
        {
            return;
        }
        var nValue = _bTapped ? PlayerInfo.Instance?.TabBuffCheck(TabSlotInfo.nTotalAttack) ?? TabSlotInfo.nTotalAttack : TabSlotInfo.nTotalAttack;
        cNumber.SetData(ValueText(nValue), NumberOutline, NUMBER_FONT_SIZE);
        ClearOfAdButton(cNumber);
        if (!SCList.Contains(cNumber))
        {
            SCList.Add(cNumber);
        }
    }

    /// <summary>
    /// The HUD's button of stars for a video stands beside the monster: a number whose rise would pass over it
    /// starts further left, by as much as it would cover, so that the whole number stays readable beside it.
    /// </summary>
    private static void ClearOfAdButton(ScoreAction cNumber)
    {
        if (cNumber.ScoreText is not { } text || UIManager.Instance?.MainUI?.BTN_Ad?.GetComponent<Widget>() is not { IsActiveAndEnabled: true } ad)
        {
            return;
        }
        var button = ad.WorldBounds;
        var scale = text.WorldScale;
        // Its half width with a fifth more, as the page's font prints digits wider than the half square measured here.
        var (half, height) = (text.PrintedWidth * MathF.Abs(scale.X) * 0.6f, text.FontSize * 1.2f * MathF.Abs(scale.Y));
        var start = cNumber.GameObject.Position;
        var (low, high) = (start.Y - (height / 2f), start.Y + ScoreAction.RISE_HEIGHT + (height / 2f));
        var over = start.X + half + NUMBER_GAP - button.X;
        if (over > 0f && start.X - half < button.Right && low < button.Top && high > button.Y)
        {
            cNumber.GameObject.Position = start - new Vector3(over, 0f, 0f);
        }
    }

    /// <summary>The gap a shifted number keeps from the HUD's ad button.</summary>
    private const float NUMBER_GAP = 6f;

    /// <summary>A random crew member says a random line of his rank.</summary>
    public void UpdateMent()
    {
        var cPlayer = PlayerInfo.Instance;
        var cTables = TableManager.Instance;
        if (CharacterList.Count == 0 || cPlayer is null || cTables is null || CharMent is null)
        {
            return;
        }
        var nPick = Engine.Random.Range(0, CharacterList.Count);
        var cSoldier = cPlayer.SoldierList.Find(s => s.nIndex == CharacterIndexList[nPick]);
        if (cSoldier is null)
        {
            return;
        }
        var nRank = cSoldier.eGrade is SoldierGrade.SOLDIER or SoldierGrade.NONCOM or SoldierGrade.OFFICER or SoldierGrade.GENERAL
            ? cTables.GetExpGrade(cSoldier.eGrade, cSoldier.nLevel)?.nRank ?? 0
            : 0;
        var ments = cTables.GetMents(nRank);
        if (ments.Count == 0)
        {
            return;
        }
        var cMent = ments[Engine.Random.Range(0, ments.Count)];
        var bVehicle = cTables.GetCharacter(cSoldier.nTableIndex)?.nType == (int)CharAniType.TYPE_2;
        var vFigure = CharacterList[nPick].GameObject.LocalPosition;
        CharMent.GameObject.SetActive(true);
        CharMent.SetData(new Vector3(vFigure.X, vFigure.Y + (bVehicle ? 1.5f : 1.3f), 1f), cMent);
    }

    /// <summary>Developer preview: the next preview monster of the slot's mission, attacking at once.</summary>
    public void Cheat()
    {
        if (SlotData is null)
        {
            return;
        }
        CharacterMix.DeleteMonster(cMonster);
        cMonster = CharacterMix.Instance?.CreateMonster(false, (UI_BG?.Depth ?? 0) + 1, Parent, vStonePos, eMission, 1f, SlotData, false, arr_tmp[nCnt]);
        if (cMonster.Exists())
        {
            if (cMonster!.MR is not null)
            {
                cMonster.MR.SortingOrder = -2;
            }
            cMonster.CheatAttack();
        }
        nCnt = (nCnt + 1) % arr_tmp.Length;
    }

    private GameObject Parent => UI_BG2 is null ? GameObject : UI_BG2.GameObject;

    private void Clear()
    {
        for (var i = 0; i < SCList.Count; i++)
        {
            SCList[i].RecycleObject();
        }
        if (cMonster.Exists())
        {
            CharacterMix.DeleteMonster(cMonster);
        }
        for (var i = 0; i < CharacterList.Count; i++)
        {
            CharacterList[i].SetField(null);
            CharacterMix.DeleteCharacter(CharacterList[i]);
        }
        CharacterList.Clear();
        CharacterIndexList.Clear();
        TabSlotInfo = null;
    }

    private void ShowBackground(Table_Field? cField)
    {
        var cMix = CharacterMix.Instance;
        if (cField is null || cMix is null || !cMix.dic_BG.TryGetValue(cField.sBackground, out var cSprite))
        {
            return;
        }
        if (UI_BG2 is not null)
        {
            UI_BG2.Sprite = cSprite;
        }
        // The background widget shows the picture too, for views that draw widgets only.
        (UI_BG as SpriteWidget)?.SetSprite(cSprite);
    }

    // The same total attack is shown every second, so its text is made once per value.
    private string ValueText(long nValue)
    {
        if (nValue != _nShownValue)
        {
            _nShownValue = nValue;
            _sShownValue = nValue.ToString(CultureInfo.InvariantCulture);
        }
        return _sShownValue;
    }

    private static SlotInfo? FirstTabSlot(MissionType eType)
    {
        var cPlayer = PlayerInfo.Instance;
        if (cPlayer is null || !cPlayer.dicSlot.TryGetValue(eType, out var slots))
        {
            return null;
        }
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].eProgressType == ProgressType.TAB)
            {
                return slots[i];
            }
        }
        return null;
    }

    private static UIMissionComplete? MissionCompleteOf(MissionType eType)
    {
        var cScreen = eType switch
        {
            MissionType.WORK => UIManager.Instance?.dicUI.GetValueOrDefault(UIType.WORK),
            MissionType.TRAINING => UIManager.Instance?.dicUI.GetValueOrDefault(UIType.TRAINING),
            MissionType.PLAN => UIManager.Instance?.dicUI.GetValueOrDefault(UIType.PLAN),
            _ => null,
        };
        var cGround = cScreen switch
        {
            UIWork s => s.UIMTG,
            UITraining s => s.UIMTG,
            UIPlan s => s.UIMTG,
            _ => null,
        };
        return cGround?.UIMissionComplete;
    }

    private static string[] PreviewNames()
    {
        var names = new string[30];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = (i + 1).ToString("000", CultureInfo.InvariantCulture);
        }
        return names;
    }
}
