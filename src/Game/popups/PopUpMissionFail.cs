namespace Game;

/// <summary>The failure window of a mission or of a promotion roll: a title picture and one confirm button.</summary>
public class PopUpMissionFail : IPopUp
{
    public TextureWidget? TEX_Title;
    public Button? BTN_Check;

    /// <summary>What the window shows, and the member whose promotion failed.</summary>
    public PopUpShowType eShowType;
    public int nCharacterId;

    /// <summary>The member's figure after a failed promotion; handed back to the figure pool when the window ends.</summary>
    public CharacterAni? Character;

    public override void StartDirection() => SetDelegate(BTN_Check, OnClick_Check);

    public void OnClick_Check() => ClickClose(PopUpResultType.CHECK);

    public void SetInfo(PopUpShowType _eType, int _nCharacterId)
    {
        eShowType = _eType;
        nCharacterId = _nCharacterId;
        var sPath = _eType switch
        {
            PopUpShowType.UPGRADE_FAIL => SC.TEXTURE_EFFECT + SC.UPGRADE_FAIL,
            PopUpShowType.MISSON_FAIL => PopUpMissionSuccess.TEXTURE_ETC + SC.MISSION_FAIL_TITLE,
            _ => null,
        };
        if (sPath is not null && TEX_Title is not null)
        {
            TEX_Title.Texture = Engine.Content.Has(sPath) && Engine.Content.Load<TextureAsset>(sPath) is { } picture ? picture : new TextureAsset(sPath);
        }
        if (_eType == PopUpShowType.UPGRADE_FAIL)
        {
            CharacterMix.DeleteCharacter(Character);
            Character = PopUpMissionSuccess.ShowFigure(_nCharacterId, (TEX_Title?.Depth ?? 0) + 1, GameObject);
        }
    }

    protected override void OnDestroy()
    {
        CharacterMix.DeleteCharacter(Character);
        Character = null;
        base.OnDestroy();
    }
}
