using System.Globalization;

namespace Game;

/// <summary>A preview panel of the promotion window: the member's whole-body picture, grade badge and grade name.</summary>
public class UpgradeSlot : Behaviour
{
    public const string GRADE_BG = "ui_promote_grade_";

    public TextureWidget? SPR_Character;
    public SpriteWidget? UI_Grade_BG;
    public Label? TXT_Grade;
    public SoldierInfo? cSoldierInfo;
    public int nRank;

    /// <summary>A figure the panel holds; it makes none itself, and hands one back when filled or destroyed.</summary>
    public CharacterAni? Character;

    public void SetInfo(SoldierInfo _cSoldierInfo)
    {
        cSoldierInfo = _cSoldierInfo ?? throw new ArgumentNullException(nameof(_cSoldierInfo));
        if (_cSoldierInfo.eGrade is >= SoldierGrade.SOLDIER and <= SoldierGrade.GENERAL
            && TableManager.Instance!.GetExpGrade(_cSoldierInfo.eGrade, _cSoldierInfo.nLevel) is { } cRow)
        {
            if (TXT_Grade is not null)
            {
                TXT_Grade.Text = cRow.sName;
            }
            nRank = cRow.nRank;
        }
        if (UI_Grade_BG is not null)
        {
            UI_Grade_BG.SpriteName = GRADE_BG + nRank.ToString(CultureInfo.InvariantCulture);
        }
        CharacterMix.DeleteCharacter(Character);
        Character = null;
        if (SPR_Character is not null)
        {
            SPR_Character.Texture = CharacterSlot.GetPartSprite(_cSoldierInfo.nTableIndex);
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
}
