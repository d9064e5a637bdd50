using System.Numerics;

namespace Game;

/// <summary>
/// Builds in code the fields of the mission and errand screens, the tap overlay and the pooled tap
/// rings. Field pictures and figures stand in field units, a hundred interface units each.
/// </summary>
public static class MissionFieldTemplates
{
    public const float FieldScale = 100f;

    /// <summary>Above the HUD's panel (20), below the tap-to-see-result overlay (90) and the windows.</summary>
    private const int NumberPanelDepth = 25;

    /// <summary>The pooled tap ring; registered before the scene's pool takes its templates.</summary>
    public static void RegisterPools() => Engine.Templates.Register(ObjectPoolManager.TabEffectTemplate, TabRing());

    /// <summary>The supported-mission field: background, tap board, crew places, monster place, speech bubble and empty message.</summary>
    public static DefaultField DefaultField(GameObject parent, float y, float height)
    {
        var go = UIBuild.Node(parent, "UIField", x: 0f, y);
        var field = go.AddComponent<DefaultField>();
        // The figures draw just above the picture and the monster above them.
        field.UI_BG = UIBuild.Sprite(go, "UI_BG", sprite: "UI_field_bg", width: NC.SCREEN_WIDTH, height, depth: -5);
        var board = UIBuild.Sprite(go, "UI_TabBoard", sprite: "UI_blank", width: NC.SCREEN_WIDTH, height, depth: -6);
        board.Alpha = 0f;
        board.GameObject.AddComponent<UITabBoard>();
        board.GameObject.AddComponent<HitBox>().FitToWidget();

        var ground = UIBuild.Node(go, "UI_BG2", x: 0f, y: -(height / 2f) + 110f);
        ground.LocalScale = new Vector3(FieldScale, FieldScale, 1f);
        field.UI_BG2 = ground.AddComponent<SpriteVisual>();
        field.trm_Stone = UIBuild.Node(ground, "trm_Stone", x: 1.9f, y: 0.4f);
        field.trm_CharacterParent = UIBuild.Node(ground, "trm_CharacterParent");
        Vector2[] places = [new(-1.2f, 0.9f), new(-2.4f, 0.9f), new(-1.8f, 0f), new(-0.6f, 0f)];
        for (var i = 0; i < places.Length; i++)
        {
            UIBuild.Node(field.trm_CharacterParent, "Place" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x: places[i].X, y: places[i].Y);
        }
        field.CharMent = SpeechBubble(ground);

        field.UI_Message = UIBuild.Sprite(go, "UI_Message", sprite: "UI_field_message", width: 460f, height: 80f, depth: 3);
        UIBuild.Label(field.UI_Message.GameObject, "Label", text: "지원 중인 임무가 없습니다.", fontSize: 26, depth: 4, width: 440f);
        field.ScoreActonPrb = Engine.Templates.Has(ObjectPoolManager.ScoreActionTemplate) ? Engine.Templates.Get(ObjectPoolManager.ScoreActionTemplate) : null;
        // The numbers float above the screens and the HUD, below the result overlay and every window: nothing of
        // the screen hides one.
        field.trm_Numbers = UIBuild.Node(go, "Numbers");
        UIBuild.Panel(field.trm_Numbers, depth: NumberPanelDepth);
        return field;
    }

    /// <summary>The errand screen's strip the members stroll on.</summary>
    public static ErrandField ErrandField(GameObject parent, float y, float height)
    {
        var go = UIBuild.Node(parent, "UIField", x: 0f, y);
        var field = go.AddComponent<ErrandField>();
        field.UI_BG = UIBuild.Sprite(go, "UI_BG", sprite: "UI_errand_bg", width: NC.SCREEN_WIDTH, height, depth: -5);
        var ground = UIBuild.Node(go, "UI_BG2");
        ground.LocalScale = new Vector3(FieldScale, FieldScale, 1f);
        field.UI_BG2 = ground.AddComponent<SpriteVisual>();
        var equip = UIBuild.Node(go, "UIErrandEquipment").AddComponent<UIErrandEquipment>();
        // Places 1 to 4 stand along the back, 5 to 8 along the front; 9 and 10 are the second halves of 7 and 8.
        float[] px = [-270f, -90f, 90f, 270f, -270f, -90f, 90f, 270f, 0f, 180f];
        float[] py = [130f, 130f, 130f, 130f, -150f, -150f, -150f, -150f, -150f, -150f];
        for (var i = 0; i < equip.SR_Equip.Length; i++)
        {
            var picture = UIBuild.Sprite(equip.GameObject, "SR_Equip_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), sprite: "", width: 120f, height: 90f, depth: -4, x: px[i], y: py[i]);
            picture.Enabled = false;
            equip.SR_Equip[i] = picture;
        }
        return field;
    }

    /// <summary>
    /// The tap overlay, placed under a host whose origin is <paramref name="fieldOffset"/> above the field's
    /// centre: the flash over the whole field, and along the field's lower edge, clear of the milestone bar at
    /// its top, the mission's name, the bar, and the work and time left.
    /// </summary>
    public static GameObject MissionComplete(float fieldOffset, float height)
    {
        var go = GameObject.CreateTemplate("UIMissionComplete");
        var overlay = go.AddComponent<UIMissionComplete>();
        var bottom = -fieldOffset - (height / 2f);
        var fade = UIBuild.Node(go, "TEX_Fade", x: 0f, y: -fieldOffset).AddComponent<TextureWidget>();
        fade.Size = new Vector2(NC.SCREEN_WIDTH, height);
        fade.Depth = 30;
        fade.Alpha = 0f;
        overlay.TEX_Fade = fade;
        overlay.TXT_MC_Title = UIBuild.Label(go, "TXT_MC_Title", text: "", fontSize: 28, depth: 31, x: 0f, y: bottom + 100f, width: 500f);
        // The bar's back is its child, so it hides with the bar.
        var bar = UIBuild.Sprite(go, "PB_MC_Bar", sprite: "UI_bar", width: 440f, height: 18f, depth: 32, x: 0f, y: bottom + 70f);
        UIBuild.Sprite(bar.GameObject, "PB_Back", sprite: "UI_bar_bg", width: 440f, height: 18f, depth: 31);
        overlay.PB_MC_Bar = bar.GameObject.AddComponent<ProgressBar>();
        overlay.PB_MC_Bar.Value = 0f;
        overlay.TXT_Work = UIBuild.Label(go, "TXT_Work", text: "", fontSize: 24, depth: 31, x: -120f, y: bottom + 38f, width: 220f);
        overlay.TXT_Time = UIBuild.Label(go, "TXT_Time", text: "", fontSize: 24, depth: 31, x: 120f, y: bottom + 38f, width: 220f);
        overlay.TabActionPrb = Engine.Templates.Get(ObjectPoolManager.TabEffectTemplate);
        return go;
    }

    private static CharacterMent SpeechBubble(GameObject ground)
    {
        var go = UIBuild.Node(ground, "CharMent");
        go.LocalScale = new Vector3(1f / FieldScale, 1f / FieldScale, 1f);
        var ment = go.AddComponent<CharacterMent>();
        ment.UI_BG = UIBuild.Sprite(go, "UI_BG", sprite: "UI_ment_bg", width: 200f, height: 64f, depth: 20);
        ment.TXT_Script1 = UIBuild.Label(go, "TXT_Script1", text: "", fontSize: 20, depth: 21, width: 400f);
        ment.TXT_Script2 = UIBuild.Label(go, "TXT_Script2", text: "", fontSize: 20, depth: 21, width: 400f);
        go.SetActive(false);
        return ment;
    }

    // The ring is placed under the interface root, above every screen and below the windows.
    private static GameObject TabRing()
    {
        var go = GameObject.CreateTemplate("TabEffect");
        UIBuild.Panel(go, depth: 95);
        var ring = go.AddComponent<SpriteWidget>();
        ring.SpriteName = "UI_tab_effect";
        ring.Size = new Vector2(120f, 120f);
        go.AddComponent<TabEffect>().UIEffect = ring;
        return go;
    }
}
