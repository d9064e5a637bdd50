using System.Numerics;

namespace Game;

/// <summary>
/// The screen manager of the in-game scene: makes the HUD and the six tab screens from their templates,
/// shows one tab screen at a time, drives the HUD every frame and starts the background music.
/// </summary>
public class UIManager : Behaviour
{
    public const string MainUITemplate = "UI/MainUI";
    public const string ErrandUITemplate = "UI/ErrandUI";
    public const string WorkUITemplate = "UI/WorkUI";
    public const string TrainingUITemplate = "UI/TrainingUI";
    public const string PlanUITemplate = "UI/PlanUI";
    public const string MedalUITemplate = "UI/MedalUI";
    public const string PXUITemplate = "UI/PXUI";

    /// <summary>The HUD's and the six tab screens' templates.</summary>
    public static readonly IReadOnlyList<string> ScreenTemplates =
        [MainUITemplate, ErrandUITemplate, WorkUITemplate, TrainingUITemplate, PlanUITemplate, MedalUITemplate, PXUITemplate];

    public static UIManager? Instance;

    public GameObject? UIRootTrm;
    public GameObject? MainUIPrb;
    public GameObject? ErrandUIPrb;
    public GameObject? WorkUIPrb;
    public GameObject? TrainingUIPrb;
    public GameObject? PlanUIPrb;
    public GameObject? MedalUIPrb;
    public GameObject? PXUIPrb;

    /// <summary>The HUD; the other parts reach it through this.</summary>
    public UIMain? MainUI;
    public UIType eNowUI = UIType.NONE;
    public Dictionary<UIType, IUIBase> dicUI = [];

    /// <summary>The tab screen now shown.</summary>
    public IUIBase? NOW_UI => dicUI.GetValueOrDefault(eNowUI);

    /// <summary>Takes every template that is registered; a screen whose template is missing is left out.</summary>
    public void TakeTemplates()
    {
        MainUIPrb = Template(MainUITemplate);
        ErrandUIPrb = Template(ErrandUITemplate);
        WorkUIPrb = Template(WorkUITemplate);
        TrainingUIPrb = Template(TrainingUITemplate);
        PlanUIPrb = Template(PlanUITemplate);
        MedalUIPrb = Template(MedalUITemplate);
        PXUIPrb = Template(PXUITemplate);
    }

    protected override void OnCreate()
    {
        Instance = this;
        dicUI = [];
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnStart()
    {
        UIRootTrm = DontDestroyObject.Instance?.UIRootTrm;
        if (UIRootTrm.Exists())
        {
            GameObject.SetParent(UIRootTrm);
            GameObject.LocalScale = Vector3.One;
        }
        MainUI = MakeMain();
        Register(UIType.ERRAND, ErrandUIPrb);
        Register(UIType.WORK, WorkUIPrb);
        Register(UIType.TRAINING, TrainingUIPrb);
        Register(UIType.PLAN, PlanUIPrb);
        Register(UIType.MEDAL, MedalUIPrb);
        Register(UIType.PX, PXUIPrb);
        MainUI?.GameObject.SetActive(true);
        NextUI(UIType.ERRAND, UIType.NONE);
        MainUI?.UpdateDim(UIType.ERRAND);
        if (SoundManager.Instance is { } sound)
        {
            sound.RegisterBGM(SC.MUSIC);
            sound.RegisterBGM(SC.MUSIC2);
            sound.PlayBGM();
        }
    }

    protected override void OnUpdate() => MainUI?.UpdateUI();

    /// <summary>The registered tab screen of that type; any other type is a programming error.</summary>
    public IUIBase GetUI(UIType type) => dicUI[type];

    /// <summary>Shows a tab screen; its previous screen is <paramref name="prev"/>, or the one shown until now.</summary>
    public void NextUI(UIType type, UIType prev)
    {
        if (!dicUI.TryGetValue(type, out var next))
        {
            return;
        }
        HDL.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "UIManager::NextUI() - Type: {0}", type));
        if (eNowUI != UIType.NONE && dicUI.TryGetValue(eNowUI, out var shown))
        {
            shown.GameObject.SetActive(false);
        }
        next.ePrevUI = prev != UIType.NONE ? prev : eNowUI;
        eNowUI = type;
        next.GameObject.SetActive(true);
    }

    /// <summary>Returns to the shown screen's previous screen; false when there is none.</summary>
    public bool BackUI()
    {
        if (!dicUI.TryGetValue(eNowUI, out var shown) || shown.ePrevUI == UIType.NONE || !dicUI.TryGetValue(shown.ePrevUI, out var prev))
        {
            return false;
        }
        var type = shown.ePrevUI;
        shown.ePrevUI = UIType.NONE;
        shown.GameObject.SetActive(false);
        eNowUI = type;
        prev.GameObject.SetActive(true);
        return true;
    }

    private UIMain? MakeMain()
    {
        if (MainUIPrb is null)
        {
            HDL.Log("UIManager", "no HUD template");
            return null;
        }
        var go = Copy(MainUIPrb);
        go.SetActive(true);
        var main = go.GetComponent<UIMain>();
        if (main is null)
        {
            HDL.LogError("UIManager", "the HUD template has no HUD");
            return null;
        }
        main.CreateUI();
        main.bInitialized = true;
        go.SetActive(false);
        return main;
    }

    private void Register(UIType type, GameObject? template)
    {
        if (template is null)
        {
            return;
        }
        // The instance keeps the active state stored in its template.
        var go = Copy(template);
        var screen = go.GetComponent<IUIBase>();
        if (screen is null)
        {
            HDL.LogError("UIManager", "template has no screen", type);
            Engine.DestroyImmediate(go);
            return;
        }
        screen.CreateUI();
        screen.bInitialized = true;
        go.SetActive(false);
        dicUI[type] = screen;
    }

    /// <summary>An instance of the template under the manager with local scale 1: the one made during the loader's wait, or a new one.</summary>
    private GameObject Copy(GameObject template) => LoadPreparation.TakeCopy(template) is { } ready
        ? LoadPreparation.Place(ready, GameObject, template.ActiveSelf, Vector3.One)
        : Engine.Instantiate(template, GameObject, scale: Vector3.One);

    private static GameObject? Template(string name) => Engine.Templates.Has(name) ? Engine.Templates.Get(name) : null;
}
