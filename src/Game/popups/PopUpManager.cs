namespace Game;

/// <summary>
/// Opens, layers, dims and closes every window. Windows open only through <see cref="ExecutePopUp"/>, are kept
/// on one stack (the top is the newest) and sorted into three layers of at most ten shown windows each. A layer
/// draws above every layer below it, however many windows each shows.
/// </summary>
public partial class PopUpManager : Behaviour
{
    /// <summary>The template of a kind is registered under this name + the kind's name.</summary>
    public const string TemplatePrefix = "PopUp/";

    public static PopUpManager? Instance;

    /// <summary>Parent of every window.</summary>
    public GameObject? UIRoot;

    /// <summary>The dim layer; its first child carries the dim sprite.</summary>
    public GameObject? goDim;

    /// <summary>The template of the tap-to-see-result overlay, which is made by the player state and never stacked.</summary>
    public GameObject? MissionCompleteTemplate;

    public static Dictionary<PopUpType, FORM> dicPopUpFunc = [];
    public static Dictionary<PopUpType, Priority> dicPriority = [];
    public static Dictionary<Priority, List<IPopUp>> dicNowPopUp = [];
    public static Dictionary<Priority, List<IPopUp>> dicOldPopUp = [];
    public static Dictionary<Priority, int> dicStartDepth = [];
    /// <summary>The most windows shown in one layer: each takes two depths (the window, and its scroll panel or the dim under the next).</summary>
    public static int nMaxCount = 10;

    /// <summary>Every open window, shown or hidden; the last is the top.</summary>
    public static List<IPopUp> cStack = [];

    public static GameObject? PopUpDimObject;

    /// <summary>The alpha given to the dim sprite (200/255 under a window that wants a visible dim).</summary>
    public static float fDimAlpha;

    /// <summary>The depth the dim panel sits at: one below the top window.</summary>
    public static int nDimDepth;

    private static readonly Priority[] Layers = [Priority.RANK_0, Priority.RANK_1, Priority.RANK_2];

    static PopUpManager() => Engine.OnReset(ClearTables);

    protected override void OnCreate()
    {
        Instance = this;
        PopUpDimObject = goDim;
        goDim?.SetActive(false);
        BindDim();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnStart() => RegisterKinds();

    protected override void OnUpdate()
    {
        HideStrayBanner();
        if (BackKeyPressed())
        {
            BackKey();
        }
        RestoreHidden();
    }

    /// <summary>The only way to open a window: none, and nothing changed, when the kind cannot open now.</summary>
    public static IPopUp? ExecutePopUp(PopUpType type)
    {
        if (!dicPopUpFunc.TryGetValue(type, out var form))
        {
            HDL.Log("PopUpManager", "not registered", type);
            return null;
        }
        var popUp = form(type);
        if (popUp is null)
        {
            return null;
        }
        cStack.Add(popUp);
        var top = Top!;
        SetDim(top);
        ShowBanner(type);
        TellTop(top);
        return top;
    }

    /// <summary>True while any layer shows a window.</summary>
    public static bool CheckActivePopUp()
    {
        foreach (var list in dicNowPopUp.Values)
        {
            if (list.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Takes an ended window off the stack and out of its layer.</summary>
    public static void DestroyPopUp(IPopUp popUp)
    {
        RemoveByIdentity(cStack, popUp);
        var top = Top;
        if (top is null)
        {
            PopUpDimObject?.SetActive(false);
            HideBanner();
        }
        else
        {
            SetDim(top);
            TellTop(top);
        }
        if (!RemoveByIdentity(Shown(popUp.ePriority), popUp) && !RemoveByIdentity(Hidden(popUp.ePriority), popUp))
        {
            HDL.Log("No Delete PopUp Data");
        }
    }

    /// <summary>The back key: the quit question with no window open, else the top window's own exit.</summary>
    public void BackKey()
    {
        var top = Top;
        if (top is null)
        {
            if (ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
            {
                message.SetMessage("게임 종료", "확인", "게임을 종료하시겠습니까?");
                message.PopUpDelegate(PopUpResultType.CHECK, MsgReturn_Exit);
            }
            return;
        }
        // A window already on its way out has run its exit: a second press must not run it again.
        if (top.bNotClose || top.IsClosing)
        {
            return;
        }
        top.BackKeyExit();
    }

    /// <summary>The quit question's answer: "확인" quits.</summary>
    public void MsgReturn_Exit(PopUpResultType result, object[] values)
    {
        if (result == PopUpResultType.CHECK)
        {
            Engine.Device.Quit();
        }
    }

    /// <summary>The window on top of the stack, or none.</summary>
    public static IPopUp? Top => cStack.Count > 0 ? cStack[^1] : null;

    public static GameObject? TemplateOf(PopUpType type)
    {
        var name = TemplatePrefix + type;
        return Engine.Templates.Has(name) ? Engine.Templates.Get(name) : null;
    }

    private static void RegisterKinds()
    {
        dicPopUpFunc.Clear();
        dicPriority.Clear();
        dicNowPopUp.Clear();
        dicOldPopUp.Clear();
        dicStartDepth.Clear();
        cStack.Clear();
        dicPopUpFunc[PopUpType.NOTICE] = MultiForm;
        dicPopUpFunc[PopUpType.DEFAULT] = MultiForm;
        dicPopUpFunc[PopUpType.MESSAGE] = MultiForm;
        for (var t = PopUpType.BUTTON_VALUE; t <= PopUpType.UNLOCK; t++)
        {
            dicPopUpFunc[t] = SingleForm;
        }
        for (var t = PopUpType.WAIT; t <= PopUpType.GUIDE; t++)
        {
            dicPopUpFunc[t] = SingleForm;
        }
        foreach (var t in dicPopUpFunc.Keys)
        {
            dicPriority[t] = t switch
            {
                PopUpType.NOTICE or PopUpType.WAIT => Priority.RANK_2,
                PopUpType.DEFAULT or PopUpType.MESSAGE or PopUpType.QUILLFAIR or PopUpType.QUILLFAIR_ALERT => Priority.RANK_1,
                _ => Priority.RANK_0,
            };
        }
        foreach (var p in Layers)
        {
            dicNowPopUp[p] = [];
            dicOldPopUp[p] = [];
        }
        dicStartDepth[Priority.RANK_0] = 100;
        dicStartDepth[Priority.RANK_1] = 110;
        dicStartDepth[Priority.RANK_2] = 120;
    }

    private static void ClearTables()
    {
        dicPopUpFunc.Clear();
        dicPriority.Clear();
        dicNowPopUp.Clear();
        dicOldPopUp.Clear();
        dicStartDepth.Clear();
        cStack.Clear();
        PopUpDimObject = null;
        PopUpDim = null;
        nDimDepth = 0;
        fDimAlpha = 0f;
    }

    private static IPopUp? SingleForm(PopUpType type)
    {
        var p = dicPriority[type];
        if (Holds(Hidden(p), type) || Holds(Shown(p), type))
        {
            return null;
        }
        var popUp = Make(type, p);
        if (popUp is null)
        {
            return null;
        }
        popUp.Direction();
        return popUp;
    }

    private static IPopUp? MultiForm(PopUpType type) => Make(type, dicPriority[type]);

    /// <summary>Instantiates the kind's template, runs its set-up, shows it in its layer and gives it its depth.</summary>
    private static IPopUp? Make(PopUpType type, Priority p)
    {
        var template = TemplateOf(type);
        var root = Instance?.UIRoot;
        if (template is null)
        {
            HDL.Log("PopUpManager", "no template", type);
            return null;
        }
        var go = Engine.Instantiate(template, root.Exists() ? root : null, scale: System.Numerics.Vector3.One);
        var popUp = go.GetComponent<IPopUp>();
        if (popUp is null)
        {
            HDL.LogError("PopUpManager", "template has no window", type);
            Engine.DestroyImmediate(go);
            return null;
        }
        popUp.eType = type;
        popUp.ePriority = p;
        popUp.StartDirection();
        go.SetActive(true);
        var shown = Shown(p);
        if (shown.Count < nMaxCount)
        {
            // The windows left in the layer close up first, so the new one goes above them all and the depths
            // never climb out of the layer however many windows open and close in turn.
            var start = LayerStart(p);
            Restack(shown, start);
            popUp.DEPTH = start + (2 * shown.Count);
            go.LocalPosition = System.Numerics.Vector3.Zero;
        }
        else
        {
            var hidden = Hidden(p);
            for (var i = shown.Count - 1; i >= 0; i--)
            {
                shown[i].GameObject.SetActive(false);
                hidden.Add(shown[i]);
            }
            shown.Clear();
            popUp.DEPTH = LayerStart(p);
        }
        shown.Add(popUp);
        RestackAbove(p);
        return popUp;
    }

    /// <summary>
    /// The first depth of a layer: its own start, or, when the windows of the layers below already reach it (a
    /// sixth game window takes the first dialog's depth), two above the highest of them.
    /// </summary>
    private static int LayerStart(Priority p)
    {
        var start = dicStartDepth[p];
        foreach (var below in Layers)
        {
            if (below >= p)
            {
                break;
            }
            foreach (var w in Shown(below))
            {
                start = Math.Max(start, w.DEPTH + 2);
            }
        }
        return start;
    }

    /// <summary>Moves the layers above <paramref name="p"/> up, or back down to their starts, after its windows changed.</summary>
    private static void RestackAbove(Priority p)
    {
        foreach (var above in Layers)
        {
            if (above > p)
            {
                Restack(Shown(above), LayerStart(above));
            }
        }
    }

    /// <summary>Gives the shown windows of a layer the depths two apart from its first, in the order they opened.</summary>
    private static void Restack(List<IPopUp> shown, int start)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            var depth = start + (2 * i);
            if (shown[i].DEPTH != depth)
            {
                shown[i].DEPTH = depth;
                shown[i].Direction();
            }
        }
    }

    /// <summary>Brings back, a layer at a time, windows an overflow hid once their layer shows none; their set-up is not run again.</summary>
    private static void RestoreHidden()
    {
        // With no window in any layer, shown or hidden, there is nothing to bring back and no depth to move.
        if (!CheckActivePopUp() && !AnyHidden())
        {
            return;
        }
        foreach (var p in Layers)
        {
            if (!dicNowPopUp.TryGetValue(p, out var shown) || shown.Count > 0)
            {
                continue;
            }
            var hidden = dicOldPopUp[p];
            for (var n = 0; n < nMaxCount && hidden.Count > 0; n++)
            {
                var w = hidden[^1];
                hidden.RemoveAt(hidden.Count - 1);
                w.GameObject.SetActive(true);
                shown.Add(w);
            }
            // At their old depths, unless the layers below have grown into them meanwhile.
            Restack(shown, LayerStart(p));
            RestackAbove(p);
        }
    }

    private static void SetDim(IPopUp top)
    {
        if (PopUpDimObject is null)
        {
            return;
        }
        if (!top.bDimUse)
        {
            PopUpDimObject.SetActive(false);
            return;
        }
        PopUpDimObject.SetActive(true);
        nDimDepth = top.DEPTH - 1;
        fDimAlpha = top.bDimAlpha ? 200f / 255f : 0f;
        ApplyDim();
    }

    private static void TellTop(IPopUp top)
    {
        for (var i = cStack.Count - 1; i >= 0; i--)
        {
            cStack[i].CurrentPopUp(top);
        }
    }

    private static List<IPopUp> Shown(Priority p) => dicNowPopUp.TryGetValue(p, out var l) ? l : dicNowPopUp[p] = [];

    private static List<IPopUp> Hidden(Priority p) => dicOldPopUp.TryGetValue(p, out var l) ? l : dicOldPopUp[p] = [];

    private static bool AnyHidden()
    {
        foreach (var list in dicOldPopUp.Values)
        {
            if (list.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Holds(List<IPopUp> list, PopUpType type)
    {
        foreach (var w in list)
        {
            if (w.eType == type)
            {
                return true;
            }
        }
        return false;
    }

    private static bool RemoveByIdentity(List<IPopUp> list, IPopUp popUp)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], popUp))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
