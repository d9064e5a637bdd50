using System.Globalization;

namespace Game;

/// <summary>
/// A member's card in every window that lists members: name, tribe, attack, grade and level with the
/// experience bar, badge, up to three specialties and the on-mission mark. The card holds the member record of
/// the player state, not a copy, and passes a tick of its box to the window that owns it.
/// </summary>
public class CharacterSlot : Behaviour
{
    /// <summary>The kind of window that owns a card.</summary>
    public enum ParentType
    {
        PC = 0,
        PCS = 1,
        PCU = 2,
        PEG = 3,
        PCST = 4,
    }

    public const string MSG_SELECT_FAIL_TITLE = "선택 불가";
    public const string MSG_SELECT_FAIL_CHECK = "확인";
    public const string MSG_SELECT_FAIL_INFO = "임무 중인 병력은\n판매할 수 없습니다!";

    /// <summary>The attack at which the attack bar is full.</summary>
    public const float ATTACK_BAR_FULL = 400f;

    public PopUpCharacter? cPC;
    public PopUpCharacterSell? cPCS;
    public PopUpCharacterUpgrade? cPCU;
    public PopUpExpGain? cPEG;
    public PopUpCharacterSelect? cPCST;
    public ParentType eParentType = ParentType.PC;

    public SoldierInfo? cSoldierInfo;
    public int nRank;

    /// <summary>The member's figure when the card shows one; handed back to the figure pool with the card.</summary>
    public CharacterAni? Character;

    /// <summary>True: the card shows the whole-body picture; false: a live figure stands at <see cref="CharTrm"/>.</summary>
    public bool bCharacterUI = true;

    public Label? CharTrm;
    public TextureWidget? SPR_Character;
    public Label? TXT_Name;
    public Label? TXT_Family;
    public Label? TXT_Attack;
    public Label? TXT_Grade;
    public Label? TXT_MedalBonus;
    public Label? TXT_Ability_1;
    public Label? TXT_Ability_2;
    public Label? TXT_Ability_3;
    public SpriteWidget? UI_Ability_1;
    public SpriteWidget? UI_Ability_2;
    public SpriteWidget? UI_Ability_3;
    public SpriteWidget? UI_Tribe;
    public SpriteWidget? UI_Grade_BG;
    public SpriteWidget? UI_Grade;
    public ProgressBar? PROG_Attack;
    public ProgressBar? PROG_Grade;
    public SpriteWidget? UI_Mission;
    public SpriteWidget? UI_ExpGain;
    public SpriteWidget? UI_LevelUp;
    public SpriteWidget? UI_CheckGlow;
    public Toggle? TOG_Check;

    /// <summary>The tick as last handled; the tick box's report of its first value is no change.</summary>
    private bool _bTicked;

    private static readonly string[] GradeWords = ["병사", "부사관", "장교", "장군"];

    public void SetFunParent(PopUpCharacter owner) => (cPC, eParentType) = (owner, ParentType.PC);

    public void SetFunParent(PopUpCharacterSell owner) => (cPCS, eParentType) = (owner, ParentType.PCS);

    public void SetFunParent(PopUpCharacterUpgrade owner) => (cPCU, eParentType) = (owner, ParentType.PCU);

    public void SetFunParent(PopUpExpGain owner) => (cPEG, eParentType) = (owner, ParentType.PEG);

    public void SetFunParent(PopUpCharacterSelect owner) => (cPCST, eParentType) = (owner, ParentType.PCST);

    /// <summary>The member is on a mission.</summary>
    public bool IsBusy => cSoldierInfo is not null && cSoldierInfo.cMissionInfo.eMissionType != MissionType.NONE;

    protected override void OnStart()
    {
        if (TOG_Check is not null)
        {
            TOG_Check.Changed.Add(CheckSoldier);
            TOG_Check.SetValue(false, notify: false);
        }
        if (cSoldierInfo is null)
        {
            return;
        }
        if (bCharacterUI)
        {
            if (SPR_Character is not null)
            {
                SPR_Character.Texture = GetPartSprite(cSoldierInfo.nTableIndex);
            }
        }
        else
        {
            Character = CharacterMix.Instance?.CreateCharacter(true, cSoldierInfo.nTableIndex, (CharTrm?.Depth ?? 0) + 1, GameObject,
                CharTrm?.GameObject.LocalPosition ?? System.Numerics.Vector3.Zero, MissionType.NONE, null, true, CharAniState.NONE, 1f, true);
        }
    }

    protected override void OnDestroy()
    {
        CharacterMix.DeleteCharacter(Character);
        Character = null;
        if (SPR_Character is not null)
        {
            SPR_Character.Texture = null;
        }
    }

    /// <summary>Fills the card from the member; texts are formatted only here, never per frame.</summary>
    public void SetInfo(SoldierInfo _cSoldierInfo)
    {
        ArgumentNullException.ThrowIfNull(_cSoldierInfo);
        cSoldierInfo = _cSoldierInfo;
        Show(UI_Ability_1, false);
        Show(UI_Ability_2, false);
        Show(UI_Ability_3, false);
        SetText(TXT_Ability_1, "");
        SetText(TXT_Ability_2, "");
        SetText(TXT_Ability_3, "");

        var cUtility = Utility.Instance!;
        var cTables = TableManager.Instance!;
        var cRow = cTables.GetCharacter(_cSoldierInfo.nTableIndex);
        SetText(TXT_Name, cUtility.ReturnName(cRow?.sName ?? ""));
        SetText(TXT_Family, cUtility.ReturnTribe(cRow?.nTribe ?? -1));

        var nAttack = MedalManager.AttackCalculate(_cSoldierInfo, false);
        SetText(TXT_Attack, nAttack.ToString(CultureInfo.InvariantCulture));
        SetBar(PROG_Attack, nAttack / ATTACK_BAR_FULL);

        if (_cSoldierInfo.eGrade is >= SoldierGrade.SOLDIER and <= SoldierGrade.GENERAL
            && cTables.GetExpGrade(_cSoldierInfo.eGrade, _cSoldierInfo.nLevel) is { } cGrade)
        {
            SetBar(PROG_Grade, _cSoldierInfo.nExp <= 0 || cGrade.nExp <= 0 ? (_cSoldierInfo.nExp <= 0 ? 0f : 1f) : (float)_cSoldierInfo.nExp / cGrade.nExp);
            SetText(TXT_Grade, cGrade.sName);
            nRank = cGrade.nRank;
        }

        SetSprite(UI_Tribe, SC.UI_TRIBE_NAME + (cRow?.nTribe ?? 0).ToString(CultureInfo.InvariantCulture));
        var sRank = nRank.ToString(CultureInfo.InvariantCulture);
        SetSprite(UI_Grade_BG, "grade_back_" + sRank);
        SetSprite(UI_Grade, "grade_" + sRank);

        var cAbilities = cUtility.GetAbilityTypeList(_cSoldierInfo.eAbilityType);
        if (cAbilities.Count is >= 1 and <= 3)
        {
            for (var k = 0; k < cAbilities.Count; k++)
            {
                var (icon, label) = k switch
                {
                    0 => (UI_Ability_1, TXT_Ability_1),
                    1 => (UI_Ability_2, TXT_Ability_2),
                    _ => (UI_Ability_3, TXT_Ability_3),
                };
                Show(icon, true);
                SetSprite(icon, SC.UI_ABILBITY_NAME + cAbilities[k].ToString(CultureInfo.InvariantCulture));
                SetText(label, cUtility.GetAbliityName(cAbilities[k]));
            }
        }

        if (_cSoldierInfo.cMissionInfo.eMissionType != MissionType.NONE)
        {
            Show(UI_Mission, true);
        }
    }

    /// <summary>The experience window's form: the gain and level-up marks and the recruit grade's experience medal.</summary>
    public void SetInfo(SoldierInfo _cSoldierInfo, bool _bLevelUp, bool _bMaxLevel)
    {
        SetInfo(_cSoldierInfo);
        if (eParentType != ParentType.PEG)
        {
            return;
        }
        // The experience window picks nobody: its cards show no tick box, and their experience marks stand in its place.
        TOG_Check?.GameObject.SetActive(false);
        if (_bMaxLevel)
        {
            return;
        }
        Show(UI_ExpGain, true);
        if (_bLevelUp)
        {
            Show(UI_LevelUp, true);
            Show(UI_CheckGlow, true);
        }
        ShowMedalBonus(_cSoldierInfo);
    }

    /// <summary>Fills the card again 0.3 s from now.</summary>
    public void ResetInfo(SoldierInfo _cSoldierInfo) => StartStep(RefillLater(_cSoldierInfo));

    /// <summary>The whole-body picture of a character: the part sprite "ch_all_" + id of the figure factory's part index.</summary>
    public static TextureAsset GetPartSprite(int _nCharacterId)
    {
        var sName = SC.CHAR_PART_ALL + _nCharacterId.ToString(CultureInfo.InvariantCulture);
        return CharacterMix.Instance?.GetPartSprite(sName) is { } cSprite
            ? new TextureAsset(cSprite.Name, cSprite.Width, cSprite.Height)
            : new TextureAsset(sName);
    }

    /// <summary>The tick changed: what it means depends on the owning window.</summary>
    public void CheckSoldier()
    {
        if (TOG_Check is null)
        {
            return;
        }
        var bOn = TOG_Check.Value;
        if (bOn == _bTicked)
        {
            return;
        }
        _bTicked = bOn;
        if (bOn)
        {
            SoundManager.Instance?.CreateSound(SC.CLICK);
        }
        switch (eParentType)
        {
            case ParentType.PCS:
                if (!IsBusy)
                {
                    cPCS?.SelectCharacter(this, bOn);
                }
                else if (bOn)
                {
                    if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage cMessage)
                    {
                        cMessage.SetMessage(MSG_SELECT_FAIL_TITLE, MSG_SELECT_FAIL_CHECK, MSG_SELECT_FAIL_INFO);
                    }
                    ClearTick();
                }
                break;
            case ParentType.PCU:
                if (bOn)
                {
                    cPCU?.SelectCharacter(this, true);
                }
                break;
            case ParentType.PCST:
                if (IsBusy)
                {
                    if (bOn)
                    {
                        ClearTick();
                    }
                }
                else if (cPCST is not null && !cPCST.SelectCharacter(this, bOn))
                {
                    ClearTick();
                }
                break;
        }
    }

    private void ClearTick()
    {
        _bTicked = false;
        TOG_Check?.SetValue(false, notify: false);
    }

    private void ShowMedalBonus(SoldierInfo cMember)
    {
        var nGrade = TableManager.Instance!.GetCharacter(cMember.nTableIndex)?.nGrade ?? 0;
        if (nGrade is < 1 or > 4 || PlayerInfo.Instance is not { } cPlayer)
        {
            return;
        }
        var eKind = MedalType.SOLDIER_EXP + (nGrade - 1);
        foreach (var cMedal in cPlayer.MedalList)
        {
            if (cMedal.eMedalType != eKind)
            {
                continue;
            }
            var nValue = (cMedal.nFirstAbility + ((long)(cMedal.TM?.nBonusAmountPerLevel1 ?? 0) * cMedal.nLevel)) / 1000;
            Show(TXT_MedalBonus, true);
            SetText(TXT_MedalBonus, GradeWords[nGrade - 1] + "+" + nValue.ToString(CultureInfo.InvariantCulture) + "%");
            return;
        }
    }

    private System.Collections.IEnumerator RefillLater(SoldierInfo cMember)
    {
        yield return new WaitSeconds(0.3f);
        SetInfo(cMember);
    }

    private static void SetBar(ProgressBar? bar, float value)
    {
        if (bar is not null)
        {
            bar.Value = Math.Clamp(value, 0f, 1f);
        }
    }

    private static void Show(Widget? w, bool on) => w?.GameObject.SetActive(on);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetSprite(SpriteWidget? sprite, string name)
    {
        if (sprite is not null)
        {
            sprite.SpriteName = name;
        }
    }
}
