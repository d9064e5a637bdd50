using System.Numerics;

namespace Game;

/// <summary>
/// Builds the game's scenes in code: the title scene with the flags object and the consent gate, the
/// persistent root with the scene loader, the logo, and the in-game scene with its managers in the order
/// they need each other. The host loads the title scene first.
/// </summary>
public static class GameScenes
{
    public const string TitleScene = "TitleScene";
    public const string DontDestroyScene = "DontDestroyScene";
    public const string LogoScene = "LogoScene";
    public const string InGameScene = "InGameScene";

    /// <summary>The developer's bare ad test scene; the game never loads it, the host does on its setting.</summary>
    public const string AdTestScene = "AdTestScene";

    /// <summary>The content path of how the browser page draws the game's pictures (empty, waiting and done marks apart).</summary>
    public const string ViewerLooks = "Viewer/looks";

    /// <summary>
    /// The scenes, the sound clips and the templates; the title shows none of the templates, so they are built in
    /// its frames after the first, a group a frame, or all at the first look-up of one.
    /// </summary>
    public static void Register()
    {
        foreach (var register in new Action[]
        {
            PopUpTemplates.Register,
            PopUpMissionTemplates.Register,
            PopUpGuildTemplates.Register,
            QFTemplates.Register,
            PopUpFeatureTemplates.Register,
            // The screens that carry the mini game and the pets take the floating number's template.
            BonusTemplates.Register,
            // The mission screens take the milestone bar's template, so the screens' own templates come first.
            ScreenTemplates.Register,
            MissionTemplates.Register,
            FigureTemplates.Register,
            ShopTemplates.Register,
            RouletteTemplates.Register,
        })
        {
            Engine.Templates.RegisterLater(register);
        }
        SoundTable.RegisterClips();
        // Each with the name the player's page shows for it.
        Engine.Scenes.Register(TitleScene, BuildTitle, "시작");
        Engine.Scenes.Register(DontDestroyScene, BuildDontDestroy, "준비 중");
        Engine.Scenes.Register(LogoScene, BuildLogo, "로고");
        Engine.Scenes.Register(InGameScene, BuildInGame, "길드");
        Engine.Scenes.Register(AdTestScene, () => _ = new GameObject("AdTestPanel").AddComponent<AdTestPanel>(), "광고 시험");
    }

    /// <summary>Adds a component to a new object whose fields are set before its creation callback runs.</summary>
    private static T Make<T>(string name, GameObject? parent = null, Action<T>? configure = null) where T : Behaviour, new()
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The title scene: first the debug component, which sets the developer log up for the whole run (it
    /// survives every load) and mails the log on a four-finger touch; then the flags object and the title.
    /// </summary>
    private static void BuildTitle()
    {
        Make<KX_Debug>("KX_Debug", configure: d => d.bLogSendMail = true);
        Make<TopData>("TopData", configure: t => t.ReadSettings(Engine.Settings));
        var root = new GameObject("Title");
        UIBuild.Panel(root, depth: 0);
        UIBuild.Label(root, "TXT_Title", text: "길드", fontSize: 64, depth: 1, y: 200f);
        Make<TitleUI>("TitleUI", root, t => t.obj_Terms = BuildTerms(root));
    }

    private static GameObject BuildTerms(GameObject parent)
    {
        var go = new GameObject("Terms", parent);
        go.SetActive(false);
        UIBuild.Panel(go, depth: 10);
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 620f, height: 700f, depth: 0);
        UIBuild.Label(go, "TXT_Title", text: "약관 동의", fontSize: 34, depth: 1, y: 290f);
        var terms = go.AddComponent<Terms>();
        terms.tog_PrivacyStatement = UIBuild.Toggle(go, "tog_PrivacyStatement", caption: "개인정보 처리방침에 동의합니다.", depth: 2, x: -240f, y: 120f);
        terms.btn_PrivacyStatement = UIBuild.Button(go, "btn_PrivacyStatement", sprite: "UI_errand_button_1", caption: "보기", width: 120f, height: 56f, depth: 2, x: 230f, y: 120f);
        terms.tog_TermsOfService = UIBuild.Toggle(go, "tog_TermsOfService", caption: "이용약관에 동의합니다.", depth: 2, x: -240f, y: 0f);
        terms.btn_TermsOfService = UIBuild.Button(go, "btn_TermsOfService", sprite: "UI_errand_button_1", caption: "보기", width: 120f, height: 56f, depth: 2, x: 230f, y: 0f);
        terms.btn_exit = UIBuild.Button(go, "btn_exit", sprite: "UI_un_button_2", caption: "종료", width: 200f, height: 70f, depth: 2, x: 0f, y: -250f);
        BuildTermsNotice(go, terms);
        return go;
    }

    /// <summary>The consent panel's notice: a dim that takes every press beneath it, a title, the text and "확인".</summary>
    private static void BuildTermsNotice(GameObject parent, Terms terms)
    {
        var go = new GameObject("Notice", parent);
        UIBuild.Panel(go, depth: 11);
        var dim = UIBuild.Sprite(go, "Dim", sprite: "UI_dim", width: 720f, height: 1280f, depth: 0);
        dim.Color = Rgba.Black;
        dim.Alpha = 0.6f;
        dim.GameObject.AddComponent<PointerTarget>();
        UIBuild.Sprite(go, "Background", sprite: "UI_popup_bg", width: 560f, height: 360f, depth: 1);
        UIBuild.Label(go, "TXT_Title", text: Terms.NoticeTitle, fontSize: 32, depth: 2, x: 0f, y: 130f, width: 440f);
        terms.TXT_Notice = UIBuild.Label(go, "TXT_Info", text: "", fontSize: 26, depth: 2, x: 0f, y: 20f, width: 480f);
        terms.TXT_Notice.MaxLines = 4;
        terms.btn_NoticeCheck = UIBuild.Button(go, "BTN_Check", sprite: "UI_errand_button_1", caption: "확인", width: 220f, height: 76f, depth: 3, x: 0f, y: -110f);
        go.SetActive(false);
        terms.obj_Notice = go;
    }

    private static void BuildDontDestroy()
    {
        var root = Make<DontDestroyObject>("DontDestroyObject");
        var ui = new GameObject("UI Root", root.GameObject);
        UIBuild.Panel(ui, depth: 0);
        root.UIRootTrm = ui;
        var camera = new GameObject("UI Camera", root.GameObject);
        camera.AddComponent<ViewCamera>();
        camera.AddComponent<CameraResolution>();
        // The games-service object and the reward-points client live for the whole run, like the root.
        new GameObject("SocialManager", root.GameObject).AddComponent<SocialManager>();
        new GameObject("QFManager", root.GameObject).AddComponent<QFManager>();
        // The loader registers itself before the root's first frame asks it for the logo.
        var loader = new GameObject("LoadingManager");
        var manager = loader.AddComponent<LoadingManager>();
        manager.trmLoadingObj = UIBuild.Sprite(loader, "Indicator", sprite: "UI_loading", width: 80f, height: 80f, depth: 500, x: 0f, y: -500f).GameObject;
        manager.TXT_Loading = UIBuild.Label(loader, "TXT_Loading", text: "로딩중...", fontSize: 26, depth: 501, x: 0f, y: -560f);
        var block = UIBuild.Sprite(loader, "NoClick", sprite: "UI_blank", width: 720f, height: 1280f, depth: 499);
        block.Alpha = 0f;
        block.GameObject.AddComponent<PointerTarget>();
        manager.NoClick = block.GameObject;
        manager.LoadingEnd();
    }

    private static void BuildLogo()
    {
        var go = new GameObject("LogoUI");
        UIBuild.Panel(go, depth: 1);
        go.SetActive(false);
        var logo = go.AddComponent<LogoUI>();
        var texture = UIBuild.Node(go, "TEX_Logo", x: 0f, y: 60f).AddComponent<TextureWidget>();
        texture.Size = new Vector2(400f, 400f);
        texture.Alpha = 0f;
        logo.TEX_Logo = texture;
        logo.TXT_Copy = UIBuild.Label(go, "TXT_Copy", text: "ⓒ 모든 권리 보유.", fontSize: 24, depth: 1, x: 0f, y: -220f);
        logo.TXT_Copy.Alpha = 0f;
        go.SetActive(true);
    }

    /// <summary>
    /// The in-game scene: the tables before the player state, which reads them when it is made; the shared
    /// functions and the record manager before the player state's first frame, which loads every record; the
    /// sound manager before the screen manager, which is made last.
    /// </summary>
    private static void BuildInGame()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<TableManager>();
        managers.AddComponent<Utility>();
        managers.AddComponent<RecordManager>();
        managers.AddComponent<PlayerInfo>();
        Make<SoundManager>("SoundManager", configure: s => s.cSoundTableDataList = SoundTable.Rows());
        AdsBuild.Build();
        BuildPopUpManager();
        FigureTemplates.Build();
        CheatBuild.Build();
        new GameObject("UnLock").AddComponent<UnLock>();
        Make<UIManager>("UIManager", configure: m => m.TakeTemplates());
    }

    private static void BuildPopUpManager()
    {
        var go = new GameObject("PopUpManager");
        UIBuild.Panel(go, depth: 100);
        var windows = new GameObject("UIRoot", go);
        var dim = new GameObject("Dim", go);
        UIBuild.Panel(dim, depth: 99);
        // A window's scrolling list has a panel one depth above its window, the depth the dim of the next window
        // takes: at that tie the dim's picture must still lie over the list, for drawing and for presses.
        var shade = UIBuild.Sprite(dim, "Sprite", sprite: "UI_dim", width: 720f, height: 1280f, depth: 1000);
        shade.Color = Rgba.Black;
        shade.GameObject.AddComponent<PointerTarget>();
        go.SetActive(false);
        var manager = go.AddComponent<PopUpManager>();
        manager.UIRoot = windows;
        manager.goDim = dim;
        manager.MissionCompleteTemplate = PopUpManager.TemplateOf(PopUpType.MISSION_COMPLETE);
        go.SetActive(true);
    }

    /// <summary>
    /// Starts the games-service sign-in step on the logo at its hand-over. The games-service object is made with
    /// the persistent-root scene; without it (a test that builds the logo alone) the hand-over only notes that
    /// no sign-in ran.
    /// </summary>
    public static void StartSignIn(Behaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (SocialManager.Instance is not { } social)
        {
            HDL.Log("LogoUI", "games-service sign-in not available");
            return;
        }
        HDL.Log("LogoUI", "games-service sign-in");
        host.StartStep(social.Init());
    }
}
