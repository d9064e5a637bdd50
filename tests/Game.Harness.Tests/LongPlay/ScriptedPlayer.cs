using System.Numerics;
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>
/// A player driven by a seed: every press lands where the widget is drawn, after checking that nothing drawn
/// above it would take it, and lists are dragged as a finger drags them to bring a row into view; a control
/// that no drag brings within a finger's reach is a breach. Each step it
/// lets some time pass and plays one of the features open to it; the ledger notes every press, payment and
/// grant it saw.
/// </summary>
internal sealed partial class ScriptedPlayer(LongWorld world, Ledger ledger, HashSet<string> features)
{
    private readonly LongWorld _world = world;
    private Random _random = new(0);
    private readonly Ledger _ledger = ledger;
    private readonly HashSet<string> _features = features;

    /// <summary>Told of every press, drag and back press the player makes, with where it lands and the game's frame.</summary>
    public Action<string>? Pressed { get; init; }

    /// <summary>Each step draws from its own seed, so a step plays the same wherever it is replayed.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    private static PlayerInfo Player => PlayerInfo.Instance ?? throw new Breach("the game has no player state");

    private static UIMain Hud => UIManager.Instance?.MainUI ?? throw new Breach("the game shows no HUD");

    /// <summary>From the title, through the consent panel when it is asked for and the logo, into the errand screen.</summary>
    public void EnterTheGame()
    {
        _world.Log.Begin("start");
        Engine.Scenes.Load(GameScenes.TitleScene);
        _world.Tick();
        var guard = 0;
        while (Engine.Scenes.ActiveSceneName != GameScenes.InGameScene)
        {
            if (Engine.FindObjectOfType<Terms>() is { IsActiveAndEnabled: true } terms && !Engine.Prefs.HasKey(Terms.AgreeKey))
            {
                _world.RunFor(0.2f);
                if (!terms.tog_PrivacyStatement!.Value)
                {
                    Tap(terms.tog_PrivacyStatement);
                }
                if (!terms.tog_TermsOfService!.Value)
                {
                    Tap(terms.tog_TermsOfService);
                }
                Reached("consent");
            }
            _world.Tick();
            if (++guard > 30 * 60)
            {
                throw new Breach("the game did not reach the in-game scene");
            }
        }
        if (!_world.RunUntil(() => UIManager.Instance?.eNowUI == UIType.ERRAND && Player.dicSlot.Count > 0, 20f))
        {
            throw new Breach("the errand screen did not come");
        }
        _world.RunFor(1f);
        CloseEverything();
    }

    /// <summary>Notes a feature as played.</summary>
    private void Reached(string feature) => _features.Add(feature);

    /// <summary>Taps the middle of the control as drawn, bringing it into view first when a list hides it.</summary>
    public void Tap(Behaviour? control)
    {
        if (control is null)
        {
            throw new Breach("a control the player wanted to press does not exist");
        }
        PrepareToPress(control);
        var area = control.GameObject.GetComponent<Widget>();
        if (area is not { IsActiveAndEnabled: true })
        {
            throw new Breach(control.GameObject.Name + " is not shown");
        }
        var world = area.WorldBounds.Center;
        if (!ReferenceEquals(LongWorld.TargetAt(world), control.GameObject))
        {
            ScrollIntoView(area);
            world = area.WorldBounds.Center;
        }
        var top = LongWorld.TargetAt(world);
        if (!ReferenceEquals(top, control.GameObject))
        {
            var clip = FindScrollView(control.GameObject)?.Panel?.WorldClip;
            throw new Breach(control.GameObject.Name + " at " + world + " is covered by " + Path(top) + (clip is { } c ? " (its list shows " + c + "; " + _lastScroll + "; " + _lastDrag + ")" : "") + " (windows open: "
                + string.Join(", ", PopUpManager.cStack.Select(w => w.GetType().Name)) + ")");
        }
        _ledger.Press(control.GameObject.Name);
        Told("press " + Path(control.GameObject) + " at " + world);
        InputState.Tap(LongWorld.ToScreen(world));
        _world.Tick();
    }

    private bool _closing;
    private string _lastScroll = "";
    private string _lastDrag = "";

    private void Told(string what) => Pressed?.Invoke("frame " + _world.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + what);

    private static string Path(GameObject? go)
    {
        var names = new List<string>();
        for (var p = go; p is not null; p = p.Parent)
        {
            names.Add(p.Name);
        }
        return names.Count == 0 ? "nothing that takes presses" : string.Join("/", Enumerable.Reverse(names));
    }

    /// <summary>Deals first with a window that came up meanwhile (an unlock, a message) or the finished mission's overlay over the control.</summary>
    private void PrepareToPress(Behaviour control)
    {
        if (_closing)
        {
            return;
        }
        if (PopUpManager.Top is { } top && !Within(control.GameObject, top.GameObject))
        {
            CloseEverything();
        }
        if (PopUpManager.Top is null && control.GameObject.GetComponent<Widget>() is { IsActiveAndEnabled: true } area
            && LongWorld.TargetAt(area.WorldBounds.Center)?.GetComponentInParent<PopUpMissionComplete>() is not null)
        {
            CloseEverything();
        }
    }

    private static bool Within(GameObject go, GameObject root)
    {
        for (var p = go; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the control can be pressed: shown and enabled, once whatever came up in its way (a window over
    /// the screen it is on, the finished mission's overlay) has been dealt with, as a player looking for it would.
    /// </summary>
    public bool CanTap(Behaviour? control)
    {
        if (control is null)
        {
            return false;
        }
        PrepareToPress(control);
        if (control.GameObject.GetComponent<Widget>() is not { IsActiveAndEnabled: true })
        {
            return false;
        }
        if (control is Button b && !b.IsEnabled)
        {
            return false;
        }
        return true;
    }

    /// <summary>Whether a press at the control's middle reaches it, with no list to drag first.</summary>
    public static bool Reachable(Behaviour? control)
        => control?.GameObject.GetComponent<Widget>() is { IsActiveAndEnabled: true } area
            && ReferenceEquals(LongWorld.TargetAt(area.WorldBounds.Center), control.GameObject);

    /// <summary>Drags the list that holds the widget until the widget's middle is inside the list's clip, as a finger would.</summary>
    private void ScrollIntoView(Widget area)
    {
        var view = FindScrollView(area.GameObject);
        if (view?.Panel is not { } panel)
        {
            return;
        }
        // A long list takes many drags, each at most 0.4 of the clip; the player stops when a drag no longer
        // moves the row.
        var length = view.ContentBounds() is { } content ? (view.Movement == ScrollMovement.Horizontal ? content.Width : content.Height) : 0f;
        var span = view.Movement == ScrollMovement.Horizontal ? panel.WorldClip.Width : panel.WorldClip.Height;
        var attempts = 10 + (int)MathF.Ceiling(length / MathF.Max(1f, span * 0.4f));
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var clip = panel.WorldClip;
            var centre = area.WorldBounds.Center;
            var inside = new Bounds2(clip.X, clip.Y + (clip.Height * 0.1f), clip.Width, clip.Height * 0.8f);
            if (inside.Contains(centre) && ReferenceEquals(LongWorld.TargetAt(centre), area.GameObject))
            {
                return;
            }
            var delta = clip.Center - centre;
            delta = view.Movement == ScrollMovement.Horizontal ? delta with { Y = 0f } : delta with { X = 0f };
            // One drag moves at most most of the clip's height, starting from its middle.
            var limit = (view.Movement == ScrollMovement.Horizontal ? clip.Width : clip.Height) * 0.4f;
            if (delta.Length() > limit)
            {
                delta = Vector2.Normalize(delta) * limit;
            }
            var from = clip.Center - (delta / 2f);
            var before = area.WorldBounds.Center;
            Told("drag " + Path(view.GameObject) + " from " + from + " by " + delta);
            InputState.Press(LongWorld.ToScreen(from));
            _world.Tick();
            for (var i = 1; i <= 6; i++)
            {
                InputState.MoveTo(LongWorld.ToScreen(from + (delta * (i / 6f))));
                _world.Tick();
            }
            InputState.Release();
            _world.Tick();
            _world.RunUntil(() => view.Spring is null, 3f);
            var moved = area.WorldBounds.Center - before;
            _lastDrag = Path(LongWorld.TargetAt(from)) + " took it and moved the row by " + moved;
            _lastScroll = "dragged " + delta + " from " + from + ", row now at " + area.WorldBounds.Center + ", list " + view.ContentBounds();
            if (moved.LengthSquared() < 1f)
            {
                return;
            }
        }
    }

    private static ScrollView? FindScrollView(GameObject go)
    {
        for (var p = go.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<ScrollView>() is { } view)
            {
                return view;
            }
        }
        return null;
    }

    /// <summary>Waits for the window on top to take input.</summary>
    private T? WaitFor<T>(float seconds = 5f) where T : IPopUp
    {
        _world.RunUntil(() => PopUpManager.Top is T { bInputPossible: true }, seconds);
        return PopUpManager.Top as T;
    }

    private T Expect<T>(string what, float seconds = 5f) where T : IPopUp
        => WaitFor<T>(seconds) ?? throw new Breach(what + ": no " + typeof(T).Name + " came (top: " + (PopUpManager.Top?.GetType().Name ?? "none") + ")");

    /// <summary>Taps the window's button and waits until the window has gone.</summary>
    private void Close(IPopUp window, Button? button)
    {
        Tap(button);
        if (!_world.RunUntil(() => !window.Exists(), 5f))
        {
            throw new Breach(window.GetType().Name + " did not close");
        }
    }

    /// <summary>Answers the two-choice dialog on top with its first or second choice.</summary>
    private bool Answer(bool yes, string what)
    {
        var dialog = Expect<PopUpDefault>(what);
        Close(dialog, yes ? dialog.BTN_Check_1 : dialog.BTN_Check_2 is { IsActiveAndEnabled: true } ? dialog.BTN_Check_2 : dialog.BTN_Exit);
        return true;
    }

    /// <summary>Closes whatever windows the game has open, the way a player would: their check, close or back.</summary>
    public void CloseEverything()
    {
        _closing = true;
        try
        {
            CloseAll();
        }
        finally
        {
            _closing = false;
        }
    }

    private void CloseAll()
    {
        for (var guard = 0; guard < 30 && PopUpManager.Top is { } top; guard++)
        {
            _world.RunUntil(() => PopUpManager.Top is not { bInputPossible: false }, 3f);
            top = PopUpManager.Top;
            if (top is null)
            {
                break;
            }
            switch (top)
            {
                case PopUpMissionSuccess s:
                    Close(s, s.BTN_Check);
                    continue;
                case PopUpMissionFail f:
                    Close(f, f.BTN_Check);
                    continue;
                case PopUpExpGain e:
                    Close(e, e.BTN_Check);
                    continue;
                case PopUpMiddleComplete m:
                    Close(m, m.BTN_Check);
                    continue;
                case PopUpUnLock u:
                    Close(u, u.BTN_Check);
                    Reached("unlock window");
                    continue;
                case PopUpMessage msg:
                    Close(msg, msg.BTN_Check);
                    continue;
                default:
                    break;
            }
            Told("back over " + top.GetType().Name);
            InputState.PressBack();
            _world.Tick();
            _world.RunFor(0.5f);
        }
        _world.RunFor(0.3f);
        // The supported mission's finished overlay asks for a tap on the screen; the result windows follow.
        if (PopUpManager.Top is null && Engine.FindObjectOfType<PopUpMissionComplete>() is { IsActiveAndEnabled: true } overlay
            && CanTap(overlay.BTN_Check) && Reachable(overlay.BTN_Check))
        {
            Tap(overlay.BTN_Check);
            _world.RunUntil(() => PopUpManager.Top is PopUpMissionSuccess or PopUpMissionFail { bInputPossible: true }, 20f);
            Reached("result overlay");
            CloseAll();
        }
    }

    /// <summary>Shows a tab through its HUD button; false while the tab is locked.</summary>
    private bool ShowTab(UIType tab)
    {
        if (UIManager.Instance!.eNowUI == tab)
        {
            return true;
        }
        var button = tab switch
        {
            UIType.ERRAND => Hud.BTN_Errand,
            UIType.WORK => Hud.BTN_Work,
            UIType.TRAINING => Hud.BTN_Training,
            UIType.PLAN => Hud.BTN_Plan,
            UIType.MEDAL => Hud.BTN_Medal,
            UIType.PX => Hud.BTN_PX,
            _ => null,
        };
        if (!CanTap(button))
        {
            return false;
        }
        Tap(button);
        _world.RunFor(0.2f);
        return UIManager.Instance.eNowUI == tab;
    }

    private T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    private bool Chance(double p) => _random.NextDouble() < p;
}
