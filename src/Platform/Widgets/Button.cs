using System.Numerics;

namespace Platform;

/// <summary>The look a button is in.</summary>
public enum ButtonState
{
    Normal,
    Pressed,
    Disabled,
}

/// <summary>
/// A pressable widget: a click runs every handler of <see cref="Click"/> while the button is enabled. Its
/// colour state tints <see cref="Target"/> (the widget on the same object unless set), and a press can
/// scale the object by <see cref="PressScale"/> until the pointer comes up. A disabled button still catches
/// the press, so nothing below it is clicked.
/// </summary>
public sealed class Button : PointerTarget
{
    private bool _enabled = true;
    private ButtonState _state;
    private Widget? _target;
    private bool _baseColourTaken;
    private Rgba _normalColour = Rgba.White;
    private Vector3 _restScale = Vector3.One;
    private bool _scaledByPress;

    /// <summary>The button whose click handlers are running.</summary>
    public static Button? Current { get; private set; }

    public WidgetEvent Click { get; private set; } = new();

    /// <summary>The widget tinted by the colour state; the widget on the same object when not set.</summary>
    public Widget? Target
    {
        get => _target ?? GameObject.GetComponent<Widget>();
        set
        {
            _target = value;
            _baseColourTaken = false;
            ApplyColour();
        }
    }

    /// <summary>The tint of the normal state; taken from the target's colour when first needed.</summary>
    public Rgba NormalColour
    {
        get
        {
            TakeBaseColour();
            return _normalColour;
        }
        set
        {
            _normalColour = value;
            _baseColourTaken = true;
            ApplyColour();
        }
    }

    public Rgba PressedColour { get; set; } = new(0.72f, 0.72f, 0.72f);

    public Rgba DisabledColour { get; set; } = Rgba.Grey;

    /// <summary>Scale applied to the object while it is pressed; (1, 1, 1) for none.</summary>
    public Vector3 PressScale { get; set; } = Vector3.One;

    /// <summary>Whether clicks run the handlers; switching it also sets the colour state to normal or disabled.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            SetState(value ? ButtonState.Normal : ButtonState.Disabled);
        }
    }

    public ButtonState State => _state;

    /// <summary>Puts the button in a colour state without changing whether it clicks.</summary>
    public void SetState(ButtonState state)
    {
        _state = state;
        ApplyColour();
    }

    /// <summary>Runs the click handlers as a press would (when enabled).</summary>
    public void PerformClick()
    {
        if (!_enabled || !IsActiveAndEnabled)
        {
            return;
        }
        var previous = Current;
        Current = this;
        try
        {
            Click.Invoke(this);
        }
        finally
        {
            Current = previous;
        }
    }

    protected internal override void OnPointerPress(Vector2 world)
    {
        if (!_enabled)
        {
            return;
        }
        if (_state == ButtonState.Normal)
        {
            SetState(ButtonState.Pressed);
        }
        if (PressScale != Vector3.One && !_scaledByPress)
        {
            _restScale = GameObject.LocalScale;
            GameObject.LocalScale = _restScale * PressScale;
            _scaledByPress = true;
        }
    }

    protected internal override void OnPointerRelease() => EndPress();

    protected internal override void OnPointerClick() => PerformClick();

    protected internal override void OnCreate() => ApplyColour();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndPress();
    }

    private void EndPress()
    {
        if (_state == ButtonState.Pressed)
        {
            SetState(ButtonState.Normal);
        }
        if (_scaledByPress)
        {
            _scaledByPress = false;
            if (GameObject.IsAlive)
            {
                GameObject.LocalScale = _restScale;
            }
        }
    }

    private void TakeBaseColour()
    {
        if (_baseColourTaken)
        {
            return;
        }
        var t = Target;
        if (t is not null)
        {
            _normalColour = t.Color;
            _baseColourTaken = true;
        }
    }

    private void ApplyColour()
    {
        if (GameObject is null)
        {
            return;
        }
        var t = Target;
        if (t is null)
        {
            return;
        }
        TakeBaseColour();
        t.Color = _state switch
        {
            ButtonState.Pressed => _normalColour * PressedColour,
            ButtonState.Disabled => _normalColour * DisabledColour,
            _ => _normalColour,
        };
    }
}
