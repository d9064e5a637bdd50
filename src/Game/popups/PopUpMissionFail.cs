namespace Game;

/// <summary>The failure window of a mission or of a promotion roll: a title picture and one confirm button.</summary>
public class PopUpMissionFail : IPopUp
{
    public TextureWidget? TEX_Title;
    public Button? BTN_Check;

    /// <summary>What the window shows, and the member whose promotion failed.</summary>
    public PopUpShowType eShowType;
    public int nCharacterId;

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
            TEX_Title.Texture = Engine.Content.Load<TextureAsset>(sPath) ?? new TextureAsset(sPath);
        }
    }
}
