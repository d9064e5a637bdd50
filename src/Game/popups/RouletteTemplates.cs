/*
 * Assembles the wheel window and the window listing its odds, and registers both through
 * PopUpTemplates.Add. Prizes is the one source for the wheel: Roulette walks it slot by slot,
 * draws a plate for each entry and fills the window's lists with the prize's kind and amount. The
 * odds window takes nothing from that table; its rows are fixed texts in PopUpRouletteGuide, so a
 * changed prize must be changed there as well.
 */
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

    /// <summary>
    /// Both trees are built in full when this runs, not when a window is first opened.
    /// </summary>
    public static void Register()
    {
        PopUpTemplates.Add(PopUpType.ROULETTE, Roulette());
        PopUpTemplates.Add(PopUpType.ROULETTE_GUIDE, Guide());
    }

    private static GameObject Roulette()
    {
        var go = GameObject.CreateTemplate("PopUpRoulette");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 640f, height: 900f, depth: 0);
        var w = go.AddComponent<PopUpRoulette>();
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", text: "럭키 룰렛", fontSize: 34, depth: 2, x: 0f, y: 400f);
        w.TXT_Guide = UIBuild.Label(go, "TXT_Guide", text: "하루 길드 레벨만큼 돌릴 수 있습니다.", fontSize: 22, depth: 2, x: 0f, y: 350f, width: 560f);
        w.BTN_Exit = UIBuild.Button(go, "BTN_Exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: 280f, y: 410f);
        w.BTN_Guide = UIBuild.Button(go, "BTN_Guide", sprite: "UI_errand_button_1", caption: "확률", width: 120f, height: 56f, depth: 3, x: -230f, y: -380f);
        w.BTN_Start = UIBuild.Button(go, "BTN_Start", sprite: "UI_errand_button_1", caption: "", width: 200f, height: 90f, depth: 3, x: 0f, y: -380f);
        // The start button's caption is a label of its own, held by the window so that its text
        // can change; the guide button's caption is fixed.
        w.TXT_Start = UIBuild.Label(w.BTN_Start.GameObject, "TXT_Start", text: "", fontSize: 28, depth: 4, width: 180f);
        UIBuild.Label(go, "TXT_Life_Title", text: "남은 횟수", fontSize: 22, depth: 2, x: 200f, y: -360f, width: 140f);
        w.TXT_Life = UIBuild.Label(go, "TXT_Life", text: "", fontSize: 26, depth: 2, x: 200f, y: -395f, width: 140f);
        // The window's four lists are read by slot number, so each pass adds exactly one entry to
        // each of them, also for the slot that wins nothing. Prizes has eight entries, and
        // SLOT_COUNT must not exceed that or the lookup throws.
        for (var i = 0; i < PopUpRoulette.SLOT_COUNT; i++)
        {
            // Slot 0 at the top, then clockwise.
            var angle = MathF.PI / 2f - (i * MathF.PI / 4f);
            // On a circle of radius 220, slot 0 lands at (0, 220), slot 1 at about (156, 156) and
            // slot 2 at (220, 0). The step of an eighth of a turn fits eight slots only.
            var at = new Vector2(MathF.Cos(angle) * 220f, MathF.Sin(angle) * 220f);
            var plate = UIBuild.Sprite(go, "Slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), sprite: "UI_roulette_slot", width: 120f, height: 120f, depth: 2, x: at.X, y: at.Y);
            // The light is slightly larger than its plate and lies between the plate (2) and the
            // icon and amount (4), so a lit slot still shows its prize. It starts switched off.
            var light = UIBuild.Sprite(plate.GameObject, "SPR_Light", sprite: "UI_roulette_light", width: 130f, height: 130f, depth: 3);
            light.GameObject.SetActive(false);
            w.list_SPR_Roulette.Add(light);
            // The prize's kind stands over its amount: ten stars and ten honour are not the same "10".
            if (KindIcon(Prizes[i].Kind) is { } icon)
            {
                UIBuild.Sprite(plate.GameObject, "UI_Icon", sprite: icon, width: 48f, height: 48f, depth: 4, x: 0f, y: 18f);
            }
            // The label stays empty here; the amount itself goes into list_Roulette_Value below.
            w.list_TXT_Roulette.Add(UIBuild.Label(plate.GameObject, "TXT_Value", text: "", fontSize: 26, depth: 4, x: 0f, y: -30f, width: 110f));
            w.list_eRoulette.Add(Prizes[i].Kind);
            w.list_Roulette_Value.Add(Prizes[i].Amount);
        }
        return go;
    }

    /// <summary>
    /// Null means that no icon is drawn, which is the case for FAIL: slot 0 then has only its
    /// label.
    /// </summary>
    private static string? KindIcon(PopUpRoulette.EROULETTE kind) => kind switch
    {
        PopUpRoulette.EROULETTE.STAR => SC.ICON_STAR,
        PopUpRoulette.EROULETTE.MEDAL => SC.ICON_HONOR,
        PopUpRoulette.EROULETTE.FREEPASS => SC.ICON_FREE_PASS,
        _ => null,
    };

    /// <summary>
    /// Texts stay empty because PopUpRouletteGuide sets all three when it opens.
    /// </summary>
    private static GameObject Guide()
    {
        var go = GameObject.CreateTemplate("PopUpRouletteGuide");
        UIBuild.Panel(go, depth: 0);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 560f, height: 560f, depth: 0);
        var w = go.AddComponent<PopUpRouletteGuide>();
        w.TXT_Title = UIBuild.Label(go, "TXT_Title", text: "", fontSize: 32, depth: 2, x: 0f, y: 230f);
        w.TXT_Sub = UIBuild.Label(go, "TXT_Sub", text: "", fontSize: 24, depth: 2, x: -80f, y: 0f, width: 300f);
        // Seven rows cover eight slots because slots 4 and 7 both give 5 stars and share one row
        // (15 % + 15 % = 30 %). Both columns have the same height, font size and line limit, which
        // keeps each chance level with its prize; an eighth row would need both limits raised.
        w.TXT_Sub.MaxLines = 7;
        w.TXT_Desc = UIBuild.Label(go, "TXT_Desc", text: "", fontSize: 24, depth: 2, x: 160f, y: 0f, width: 120f);
        w.TXT_Desc.MaxLines = 7;
        w.BTN_Exit = UIBuild.Button(go, "BTN_Exit", sprite: "UI_button_close", caption: "", width: 64f, height: 64f, depth: 3, x: 240f, y: 240f);
        return go;
    }
}
