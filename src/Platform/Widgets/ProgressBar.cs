namespace Platform;

/// <summary>
/// A bar filled to <see cref="Value"/> (0 to 1): it sets the fill amount of <see cref="Foreground"/> (the widget
/// on the same object when not set) and tells <see cref="Changed"/>.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    private float _value = 1f;
    private Widget? _foreground;

    public WidgetEvent Changed { get; private set; } = new();

    public Widget? Foreground
    {
        get => _foreground ?? GameObject.GetComponent<Widget>();
        set
        {
            _foreground = value;
            Apply();
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value)
            {
                return;
            }
            _value = v;
            Apply();
            Changed.Invoke(this);
        }
    }

    protected internal override void OnCreate() => Apply();

    private void Apply()
    {
        if (GameObject is not null && Foreground is { } f)
        {
            f.FillAmount = _value;
        }
    }
}
