namespace Game;

/// <summary>Builds in code the errand screen and the work, training and tactic screens the screen manager registers.</summary>
public static class MissionTemplates
{
    public static void Register()
    {
        MissionFieldTemplates.RegisterPools();
        Engine.Templates.Register(UIManager.ErrandUITemplate, Errand());
        Engine.Templates.Register(UIManager.WorkUITemplate, Mission<UIWork>(MissionType.WORK));
        Engine.Templates.Register(UIManager.TrainingUITemplate, Mission<UITraining>(MissionType.TRAINING));
        Engine.Templates.Register(UIManager.PlanUITemplate, Mission<UIPlan>(MissionType.PLAN));
    }

    // The field fills the upper part of a screen, the list the rest down to the tab bar's top edge.
    public const float FieldY = 330f;
    public const float FieldHeight = 460f;
    public const float ListY = -205f;
    public const float ListHeight = 610f;

    // The milestone bar and the tap overlay lie over the members walking the field, in a panel of their own.
    private const int HostPanelDepth = 12;

    // The host of a mission screen's milestone bar, and the bar's centre above the host.
    private const float HostY = 300f;
    private const float BarY = 180f;

    private static GameObject Errand()
    {
        var go = GameObject.CreateTemplate("UIErrand");
        UIBuild.Panel(go, depth: 10);
        var screen = go.AddComponent<UIErrand>();
        screen.UIField = MissionFieldTemplates.ErrandField(go, FieldY, FieldHeight);
        var (goList, grid, scroll) = ScrollList(go);
        var list = goList.AddComponent<UIErrandSlotManager>();
        (list.Grid, list.ScrollView) = (grid, scroll);
        list.SlotPrb = MissionRowTemplates.ErrandRow();
        list.MiddleDummyPrb = MissionRowTemplates.Spacer("UI_Dummy_Middle", 104f);
        list.SmallDummyPrb = MissionRowTemplates.Spacer("UI_Dummy_Small", 40f);
        screen.UISlotManager = list;
        var barrack = UIBuild.Node(go, "UIBarrackObj", x: 0f, y: 480f).AddComponent<UIBarrack>();
        barrack.UIBG = UIBuild.Node(barrack.GameObject, "UIBG");
        UIBuild.Panel(barrack.UIBG, depth: HostPanelDepth);
        barrack.MiddleCompletePrb = MiddleCompleteTemplate();
        screen.UIBarrackObj = barrack;
        return go;
    }

    /// <summary>
    /// A clipped, vertically dragged panel holding the list object; the list's own rows (a header) sit at its
    /// top and the grid below them.
    /// </summary>
    private static (GameObject List, Grid Grid, ScrollView Scroll) ScrollList(GameObject go)
    {
        var goScroll = UIBuild.Node(go, "ScrollView", x: 0f, y: ListY);
        var panel = UIBuild.Panel(goScroll, depth: 11);
        panel.Clipping = true;
        panel.ClipRange = new System.Numerics.Vector4(0f, 0f, NC.SCREEN_WIDTH, ListHeight);
        var scroll = goScroll.AddComponent<ScrollView>();
        var goList = UIBuild.Node(goScroll, "UISlotManager", x: 0f, y: (ListHeight / 2f) - 80f);
        var grid = UIBuild.Node(goList, "Grid", x: 0f, y: -MissionRowTemplates.CellHeight + 15f).AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Vertical;
        grid.CellHeight = MissionRowTemplates.CellHeight;
        grid.Pivot = Pivot.TopLeft;
        return (goList, grid, scroll);
    }

    private static GameObject? MiddleCompleteTemplate()
        => Engine.Templates.Has(ScreenTemplates.MiddleCompleteTemplate) ? Engine.Templates.Get(ScreenTemplates.MiddleCompleteTemplate) : null;

    private static GameObject Mission<T>(MissionType eType) where T : IUIBase, new()
    {
        var go = GameObject.CreateTemplate(typeof(T).Name);
        UIBuild.Panel(go, depth: 10);
        var screen = go.AddComponent<T>();
        var field = MissionFieldTemplates.DefaultField(go, FieldY, FieldHeight);
        var (goList, grid, scroll) = ScrollList(go);
        var list = goList.AddComponent<UIDefaultSlotManager>();
        (list.Grid, list.ScrollView) = (grid, scroll);
        list.eMissionType = eType;
        list.SlotPrb = MissionRowTemplates.DefaultRow(MissionRowTemplates.RewardAction());
        list.MiddleDummyPrb = MissionRowTemplates.Spacer("UI_Dummy_Middle", 104f);
        list.SmallDummyPrb = MissionRowTemplates.Spacer("UI_Dummy_Small", 40f);
        var ground = UIBuild.Node(go, "UIMTG", x: 0f, y: HostY).AddComponent<UIMTGround>();
        ground.eMissionType = eType;
        ground.UIBG = UIBuild.Node(ground.GameObject, "UIBG", x: 0f, y: BarY);
        UIBuild.Panel(ground.UIBG, depth: HostPanelDepth);
        ground.MiddleCompletePrb = MiddleCompleteTemplate();
        ground.MissionCompletePrb = MissionFieldTemplates.MissionComplete(HostY + BarY - FieldY, FieldHeight);
        field.fNumberCeiling = HostY + BarY - (ScreenTemplates.MiddleCompleteHeight / 2f) - FieldY;
        switch (screen)
        {
            case UIWork s:
                (s.UISlotManger, s.UIMTG, s.UIField) = (list, ground, field);
                break;
            case UITraining s:
                (s.UISlotManger, s.UIMTG, s.UIField) = (list, ground, field);
                break;
            case UIPlan s:
                (s.UISlotManger, s.UIMTG, s.UIField) = (list, ground, field);
                break;
            default:
                break;
        }
        return go;
    }
}
