using System.Numerics;

namespace Game;

/// <summary>Builds in code the roulette and its odds window and registers each under its kind.</summary>
public static class RouletteTemplates
{
    /// <summary>
    /// The prizes of the eight slots in wheel order, laid out to match the published odds: nothing on slot 0
    /// (30 %), 5 stars on slots 4 and 7 (15 % each), 10 stars on slot 6, 20 stars on slot 3, 10 honour on
    /// slot 5, 30 honour on slot 1 and one free pass on slot 2.
    /// </summary>
    public static readonly (PopUpRoulette.EROULETTE Kind, int Amount)[] Prizes =
    [
        (PopUpRoulette.EROULETTE.FAIL, 0),
        (PopUpRoulette.EROULETTE.MEDAL, 30),
        (PopUpRoulette.EROULETTE.FREEPASS, 1),
        (PopUpRoulette.EROULETTE.STAR, 20),
        (PopUpRoulette.EROULETTE.STAR, 5),
        (PopUpRoulette.EROULETTE.MEDAL, 10),
        (PopUpRoulette.EROULETTE.STAR, 10),
        (PopUpRoulette.EROULETTE.STAR, 5),
    ];

    public static void Register()
    {
        PopUpTemplates.Add(PopUpType.ROULETTE, Roulette());
        PopUpTemplates.Add(PopUpType.ROULETTE_GUIDE, Guide());
    }

    private static GameObject Roulette()
    {
        var go = GameObject.CreateTemplate("PopUpRoulette");
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 640f, 900f, 0);
        var w = go.AddComponent<PopUpRoulette>();
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", "럭키 룰렛", 34, 2, 0f, 400f);
        w.TXT_Guide = UIBuild.Label(go, "TXT_Guide", "하루 길드 레벨만큼 돌릴 수 있습니다.", 22, 2, 0f, 350f, 560f);
        w.BTN_Exit = UIBuild.Button(go, "BTN_Exit", "UI_button_close", "", 64f, 64f, 3, 280f, 410f);
        w.BTN_Guide = UIBuild.Button(go, "BTN_Guide", "UI_errand_button_1", "확률", 120f, 56f, 3, -230f, -380f);
        w.BTN_Start = UIBuild.Button(go, "BTN_Start", "UI_errand_button_1", "", 200f, 90f, 3, 0f, -380f);
        w.TXT_Start = UIBuild.Label(w.BTN_Start.GameObject, "TXT_Start", "", 28, 4, width: 180f);
        UIBuild.Label(go, "TXT_Life_Title", "남은 횟수", 22, 2, 200f, -360f, 140f);
        w.TXT_Life = UIBuild.Label(go, "TXT_Life", "", 26, 2, 200f, -395f, 140f);
        for (var i = 0; i < PopUpRoulette.SLOT_COUNT; i++)
        {
            // Slot 0 at the top, then clockwise.
            var angle = MathF.PI / 2f - (i * MathF.PI / 4f);
            var at = new Vector2(MathF.Cos(angle) * 220f, MathF.Sin(angle) * 220f);
            var plate = UIBuild.Sprite(go, "Slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "UI_roulette_slot", 120f, 120f, 2, at.X, at.Y);
            var light = UIBuild.Sprite(plate.GameObject, "SPR_Light", "UI_roulette_light", 130f, 130f, 3);
            light.GameObject.SetActive(false);
            w.list_SPR_Roulette.Add(light);
            // The prize's kind stands over its amount: ten stars and ten honour are not the same "10".
            if (KindIcon(Prizes[i].Kind) is { } icon)
            {
                UIBuild.Sprite(plate.GameObject, "UI_Icon", icon, 48f, 48f, 4, 0f, 18f);
            }
            w.list_TXT_Roulette.Add(UIBuild.Label(plate.GameObject, "TXT_Value", "", 26, 4, 0f, -30f, 110f));
            w.list_eRoulette.Add(Prizes[i].Kind);
            w.list_Roulette_Value.Add(Prizes[i].Amount);
        }
        return go;
    }

    private static string? KindIcon(PopUpRoulette.EROULETTE kind) => kind switch
    {
        PopUpRoulette.EROULETTE.STAR => SC.ICON_STAR,
        PopUpRoulette.EROULETTE.MEDAL => SC.ICON_HONOR,
        PopUpRoulette.EROULETTE.FREEPASS => SC.ICON_FREE_PASS,
        _ => null,
    };

    private static GameObject Guide()
    {
        var go = GameObject.CreateTemplate("PopUpRouletteGuide");
        UIBuild.Panel(go, 0);
        UIBuild.Sprite(go, "Background", "UI_popup_bg", 560f, 560f, 0);
        var w = go.AddComponent<PopUpRouletteGuide>();
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", "", 32, 2, 0f, 230f);
        w.TXT_Sub = UIBuild.Label(go, "TXT_Sub", "", 24, 2, -80f, 0f, 300f);
        w.TXT_Sub.MaxLines = 7;
        w.TXT_Desc = UIBuild.Label(go, "TXT_Desc", "", 24, 2, 160f, 0f, 120f);
        w.TXT_Desc.MaxLines = 7;
        w.BTN_Exit = UIBuild.Button(go, "BTN_Exit", "UI_button_close", "", 64f, 64f, 3, 240f, 240f);
        return go;
    }
}
