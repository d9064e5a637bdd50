namespace Platform;

/// <summary>
/// An on/off switch. A press flips it (in a group, a press turns it on and the others of the group off).
/// On its first frame it reports its value to <see cref="Changed"/>; afterwards every change is reported,
/// except one made from inside its own handlers. A value set before the first frame becomes the first value.
/// <see cref="Checkmark"/>, when set, is shown while the value is on.
/// </summary>
public sealed class Toggle : PointerTarget
{
    private bool _value;
    private bool _notifying;
    private bool _started;

    /// <summary>The toggle whose change handlers are running.</summary>
    public static Toggle? Current { get; private set; }

    public WidgetEvent Changed { get; private set; } = new();

    /// <summary>Toggles with the same non-zero group are a radio group: one is on at a time.</summary>
    public int Group { get; set; }

    /// <summary>Whether a group's toggle that is on can be turned off by pressing it.</summary>
    public bool OptionCanBeNone { get; set; }

    public Widget? Checkmark { get; set; }

    /// <summary>Whether presses flip it; a disabled toggle swallows presses.</summary>
    public bool IsEnabled { get; set; } = true;

    public bool Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Sets the value; with <paramref name="notify"/> off the handlers are not told.</summary>
    public void SetValue(bool value, bool notify)
    {
        if (!_started)
        {
            _value = value;
            ShowCheckmark();
            return;
        }
        if (_value == value)
        {
            return;
        }
        _value = value;
        ShowCheckmark();
        if (value && Group != 0)
        {
            var targets = WidgetRegistry.ActiveTargets;
            for (var i = targets.Count - 1; i >= 0; i--)
            {
                if (i < targets.Count && targets[i] is Toggle other && !ReferenceEquals(other, this) && other.Group == Group && other._value)
                {
                    other.SetValue(false, notify);
                }
            }
        }
        if (notify)
        {
            Notify();
        }
    }

    protected internal override void OnPointerClick()
    {
        if (!IsEnabled)
        {
            return;
        }
        if (Group != 0 && _value && !OptionCanBeNone)
        {
            return;
        }
        Value = !_value;
    }

    protected internal override void OnStart()
    {
        _started = true;
        ShowCheckmark();
        Notify();
    }

    private void Notify()
    {
        if (_notifying)
        {
            return;
        }
        _notifying = true;
        var previous = Current;
        Current = this;
        try
        {
            Changed.Invoke(this);
        }
        finally
        {
            Current = previous;
            _notifying = false;
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Alpha = _value ? 1f : 0f;
        }
    }
}
