namespace Game;

/// <summary>Builds in code the errand screen and the work, training and tactic screens the screen manager registers.</summary>
public static class MissionTemplates
{
    public static void Register()
    {
        Engine.Templates.Register(UIManager.ErrandUITemplate, Errand());
        Engine.Templates.Register(UIManager.WorkUITemplate, Mission<UIWork>(MissionType.WORK));
        Engine.Templates.Register(UIManager.TrainingUITemplate, Mission<UITraining>(MissionType.TRAINING));
        Engine.Templates.Register(UIManager.PlanUITemplate, Mission<UIPlan>(MissionType.PLAN));
    }

    private static GameObject Errand()
    {
        var go = GameObject.CreateTemplate("UIErrand");
        UIBuild.Panel(go, 10);
        var screen = go.AddComponent<UIErrand>();
        screen.UISlotManager = UIBuild.Node(go, "UISlotManager", 0f, 200f).AddComponent<UIErrandSlotManager>();
        return go;
    }

    private static GameObject Mission<T>(MissionType eType) where T : IUIBase, new()
    {
        var go = GameObject.CreateTemplate(typeof(T).Name);
        UIBuild.Panel(go, 10);
        var screen = go.AddComponent<T>();
        var list = UIBuild.Node(go, "UISlotManger", 0f, -100f).AddComponent<UIDefaultSlotManager>();
        list.eMissionType = eType;
        var ground = UIBuild.Node(go, "UIMTG", 0f, 300f).AddComponent<UIMTGround>();
        var field = UIBuild.Node(go, "UIField", 0f, 300f).AddComponent<DefaultField>();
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
