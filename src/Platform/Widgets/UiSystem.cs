using System.Numerics;

namespace Platform;

/// <summary>
/// The toolkit's place in the frame: pointer dispatch in the input phase, tweens and springs in the tween
/// phase, the frame's input flags cleared at its end. Installed in each new world on first use and again
/// after every engine reset.
/// </summary>
internal static class UiSystem
{
    /// <summary>World units the pointer must travel before a press on a list turns into a drag.</summary>
    public const float DragThreshold = 8f;

    // Lambdas rather than the methods themselves: a delegate of a static method goes through a shuffle of its
    // arguments at every call, a lambda's is bound to the compiler's own instance and is called straight.
    private static readonly Action InputHook = () => DispatchInput();
    private static readonly Action TweenHook = () => TweenRunner.Advance();
    private static readonly Action EndHook = () => InputState.EndFrame();
    private static World? _installedIn;
    private static bool _resetRegistered;

    private static PointerTarget? _pressed;
    private static ScrollView? _scroll;
    private static bool _clickOnRelease;
    private static bool _dragging;
    private static Vector2 _pressWorld;
    private static Vector2 _lastWorld;

    public static void Ensure()
    {
        if (!_resetRegistered)
        {
            _resetRegistered = true;
            Engine.OnReset(OnEngineReset);
        }
        if (ReferenceEquals(_installedIn, Engine.World))
        {
            return;
        }
        _installedIn = Engine.World;
        Engine.AddFrameHook(FramePhase.Input, InputHook);
        Engine.AddFrameHook(FramePhase.Tweens, TweenHook);
        Engine.AddFrameHook(FramePhase.EndOfFrame, EndHook);
    }

    private static void OnEngineReset()
    {
        WidgetRegistry.Clear();
        CanvasRegistry.Clear();
        InputState.Clear();
        Display.Clear();
        ViewCamera.Clear();
        HitBox.Clear();
        Label.Measurer = Label.DefaultMeasurer;
        TweenRunner.Clear();
        _pressed = null;
        _scroll = null;
        _dragging = false;
        _installedIn = null;
        Ensure();
    }

    private static void DispatchInput()
    {
        // The games service's own screen lies above the game: the back key closes it and goes no further.
        if (InputState.BackPressed && GamesServiceScreen.Current.Exists())
        {
            GamesServiceScreen.Current!.Close();
            InputState.TakeBack();
        }
        if (InputState.PointerDown)
        {
            // Canvas overlays lie above the widget tree and take the press first.
            var overlay = CanvasRegistry.ButtonAt(InputState.PointerPosition);
            if (overlay is not null)
            {
                _pressed = null;
                _scroll = null;
                overlay.PerformClick();
            }
            else
            {
                Press(ViewCamera.ScreenToInterfaceWorld(InputState.PointerPosition));
            }
        }
        else if (InputState.PointerHeld && _pressed is not null)
        {
            Drag(ViewCamera.ScreenToInterfaceWorld(InputState.PointerPosition));
        }
        if (InputState.PointerUp)
        {
            Release();
        }
    }

    private static void Press(Vector2 world)
    {
        _dragging = false;
        _pressWorld = world;
        _lastWorld = world;
        _pressed = WidgetRegistry.TargetAt(world);
        if (_pressed is null)
        {
            _scroll = null;
            return;
        }
        _scroll = _pressed as ScrollView ?? _pressed.GameObject.Parent?.GetComponentInParent<ScrollView>();
        if (_scroll is not null && !_scroll.IsActiveAndEnabled)
        {
            _scroll = null;
        }
        _pressed.IsPressed = true;
        _pressed.OnPointerPress(world);
        TellPress(_pressed.GameObject, pressed: true);
        _clickOnRelease = _scroll is not null && !ReferenceEquals(_scroll, _pressed);
        if (!_clickOnRelease && _pressed.IsActiveAndEnabled)
        {
            _pressed.OnPointerClick();
        }
    }

    private static void TellPress(GameObject go, bool pressed)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPressHandler h && !components[i].Destroyed)
            {
                try
                {
                    h.OnPressChanged(pressed);
                }
                catch (Exception e)
                {
                    Engine.DevConsole.Exception(e);
                }
            }
        }
    }

    private static void Drag(Vector2 world)
    {
        if (_scroll is not null && _scroll.IsActiveAndEnabled)
        {
            if (!_dragging && Vector2.Distance(world, _pressWorld) > DragThreshold)
            {
                _dragging = true;
                _scroll.BeginDrag();
            }
            if (_dragging)
            {
                _scroll.DragBy(world - _lastWorld);
            }
        }
        _lastWorld = world;
    }

    private static void Release()
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is not null && pressed.IsAlive)
        {
            pressed.IsPressed = false;
            pressed.OnPointerRelease();
            TellPress(pressed.GameObject, pressed: false);
            if (_clickOnRelease && !_dragging && pressed.IsActiveAndEnabled)
            {
                pressed.OnPointerClick();
            }
        }
        if (_dragging && _scroll is not null && _scroll.IsAlive)
        {
            _scroll.EndDrag();
        }
        _dragging = false;
        _scroll = null;
    }
}
