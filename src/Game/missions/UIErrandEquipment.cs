namespace Game;

/// <summary>
/// Draws the equipped operations-room items on the errand field: one picture per place 1 to 8, an item that
/// covers a second place drawn there too; places 7 and 8 also own the pictures 9 and 10.
/// </summary>
public class UIErrandEquipment : Behaviour
{
    public const string EQUIP_FOLDER = "New/Operate/";

    /// <summary>The pictures of places 1 to 8 and the two second positions 9 and 10, in that order.</summary>
    public SpriteWidget?[] SR_Equip = new SpriteWidget?[10];

    protected override void OnEnable()
    {
        var cPlayer = PlayerInfo.Instance;
        var cTables = TableManager.Instance;
        if (cPlayer is null || cTables is null)
        {
            return;
        }
        for (var p = 1; p <= 8; p++)
        {
            var e = cPlayer.dicOperateEquip.GetValueOrDefault(p);
            var cRow = e == 0 ? null : cTables.GetOperate(e);
            if (cRow is null)
            {
                Show(p, null);
                if (p >= 7)
                {
                    Show(p + 2, null);
                }
                continue;
            }
            Show(p, cRow.sEqupImg);
            if (cRow.nEquipSecondPos != 0)
            {
                Show(cRow.nEquipSecondPos, cRow.sEqupImg);
            }
        }
    }

    // A picture not shipped with the content is drawn by its name alone.
    private void Show(int nPlace, string? sImage)
    {
        if (nPlace < 1 || nPlace > SR_Equip.Length || SR_Equip[nPlace - 1] is not { } cRenderer)
        {
            return;
        }
        cRenderer.Enabled = sImage is not null;
        if (sImage is null)
        {
            cRenderer.SpriteName = "";
            return;
        }
        var sPath = EQUIP_FOLDER + sImage;
        if (Engine.Content.Has(sPath) && Engine.Content.Load<SpriteAsset>(sPath) is { } cSprite)
        {
            cRenderer.SetSprite(cSprite);
        }
        else
        {
            cRenderer.SpriteName = sImage;
        }
    }
}
