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
/// state tints <see cref="Target"/> (the widget on the same object unless set) and, when the target is a
/// sprite, shows the state's sprite (<see cref="NormalSprite"/>, <see cref="PressedSprite"/>,
/// <see cref="DisabledSprite"/>). A picture given to the target sprite from outside, in whichever state, becomes
/// the normal sprite, so a press, a release or a disabled spell keep it. A disabled button still catches
/// the press, so nothing below it is clicked, and its object's press handlers (a tooltip) are still told.
/// </summary>
public sealed class Button : PointerTarget
{
    private bool _enabled = true;
    private ButtonState _state;
    private Widget? _target;
    private bool _baseColourTaken;
    private Rgba _normalColour = Rgba.White;
    private string? _normalSprite;
    private string? _pressedSprite;
    private string? _disabledSprite;
    private string? _shownSprite;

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
            GameObject.NoteChange();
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

    /// <summary>The sprite of the normal state; taken from the target sprite when first needed.</summary>
    public string? NormalSprite
    {
        get
        {
            TakeBaseColour();
            return _normalSprite;
        }
        set
        {
            TakeBaseColour();
            _normalSprite = value;
            _shownSprite = null;
            ApplyColour();
        }
    }

    /// <summary>The sprite shown while pressed; the normal one when not set.</summary>
    public string? PressedSprite
    {
        get => _pressedSprite;
        set
        {
            _pressedSprite = value;
            ApplyColour();
        }
    }

    /// <summary>The sprite shown while disabled; the normal one when not set.</summary>
    public string? DisabledSprite
    {
        get => _disabledSprite;
        set
        {
            _disabledSprite = value;
            ApplyColour();
        }
    }

    /// <summary>Whether clicks run the handlers; switching it also sets the colour state to normal or disabled.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                GameObject.NoteChange();
            }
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
            _normalSprite ??= (t as SpriteWidget)?.SpriteName;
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
        AdoptGivenSprite(t as SpriteWidget);
        t.Color = _state switch
        {
            ButtonState.Pressed => _normalColour * PressedColour,
            ButtonState.Disabled => _normalColour * DisabledColour,
            _ => _normalColour,
        };
        if (t is SpriteWidget sprite && _normalSprite is not null)
        {
            sprite.SpriteName = _state switch
            {
                ButtonState.Pressed => _pressedSprite ?? _normalSprite,
                ButtonState.Disabled => _disabledSprite ?? _normalSprite,
                _ => _normalSprite,
            };
            _shownSprite = sprite.SpriteName;
        }
    }

    /// <summary>
    /// A sprite set on the target by someone else is the new normal picture, whatever the state shows now: the
    /// pressed and disabled sprites are the button's own looks, never the picture it was given.
    /// </summary>
    private void AdoptGivenSprite(SpriteWidget? sprite)
    {
        if (sprite is null || _shownSprite is null || string.Equals(sprite.SpriteName, _shownSprite, StringComparison.Ordinal))
        {
            return;
        }
        _normalSprite = sprite.SpriteName;
    }
}
